using System.Globalization;
using System.Runtime.InteropServices;

namespace Dicewyn.Bench.Scenarios.Realtime;

/// <summary>
/// The server process behind a loopback port, found through /proc: its resident memory, and its
/// open-file limit (raised when the bench runs as root, since 20,000 sockets need more than the usual limit).
/// </summary>
internal static class LocalServer
{
    private const int RlimitNofile = 7;

    [StructLayout(LayoutKind.Sequential)]
    private struct Rlimit
    {
        public ulong Current;
        public ulong Max;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int prlimit(int pid, int resource, ref Rlimit newLimit, out Rlimit oldLimit);

    [DllImport("libc", SetLastError = true)]
    private static extern int prlimit(int pid, int resource, IntPtr newLimit, out Rlimit oldLimit);

    /// <summary>The pid of the process listening on <paramref name="port"/> on this machine, or null.</summary>
    public static int? FindPid(int port)
    {
        var inodes = new HashSet<string>(StringComparer.Ordinal);
        foreach (var table in new[] { "/proc/net/tcp", "/proc/net/tcp6" })
        {
            if (!File.Exists(table))
            {
                continue;
            }

            foreach (var line in File.ReadLines(table).Skip(1))
            {
                var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                var local = fields[1];
                var localPort = int.Parse(local[(local.LastIndexOf(':') + 1)..], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                if (localPort == port && fields[3] == "0A")
                {
                    inodes.Add($"socket:[{fields[9]}]");
                }
            }
        }

        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
            {
                continue;
            }

            try
            {
                foreach (var fd in Directory.EnumerateFiles(Path.Combine(dir, "fd")))
                {
                    if (new FileInfo(fd).LinkTarget is { } target && inodes.Contains(target))
                    {
                        return pid;
                    }
                }
            }
            catch (Exception e) when (e is UnauthorizedAccessException or IOException)
            {
                // Not ours to look at, or gone.
            }
        }

        return null;
    }

    /// <summary>Resident memory of a process in KB (VmRSS).</summary>
    public static long ResidentKb(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
            }
        }

        return 0;
    }

    /// <summary>CPU time a process has used so far, user and system, in seconds.</summary>
    public static double CpuSeconds(int pid)
    {
        // The name in the second field may hold spaces; the counted fields follow its closing bracket.
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        const double ticksPerSecond = 100;
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / ticksPerSecond;
    }

    /// <summary>Raises the open-file limit of <paramref name="pid"/> (0: this process) to at least <paramref name="wanted"/>; returns the limit in force.</summary>
    public static ulong RaiseOpenFiles(int pid, ulong wanted)
    {
        if (prlimit(pid, RlimitNofile, IntPtr.Zero, out var old) != 0)
        {
            return 0;
        }

        if (old.Current >= wanted)
        {
            return old.Current;
        }

        var raised = new Rlimit { Current = Math.Max(wanted, old.Current), Max = Math.Max(wanted, old.Max) };
        if (prlimit(pid, RlimitNofile, ref raised, out _) == 0)
        {
            return raised.Current;
        }

        // Not root: up to the hard limit only.
        var soft = new Rlimit { Current = old.Max, Max = old.Max };
        return prlimit(pid, RlimitNofile, ref soft, out _) == 0 ? old.Max : old.Current;
    }

    /// <summary>The hard open-file limit of this process, which the processes it starts inherit (null: unknown).</summary>
    public static ulong? HardOpenFiles() => prlimit(0, RlimitNofile, IntPtr.Zero, out var limit) == 0 ? limit.Max : null;

    /// <summary>How many ephemeral ports one source address has to connect from (null: unknown).</summary>
    public static int? EphemeralPorts()
    {
        const string range = "/proc/sys/net/ipv4/ip_local_port_range";
        if (!File.Exists(range))
        {
            return null;
        }

        var ends = File.ReadAllText(range).Split((char[])['\t', ' ', '\n'], StringSplitOptions.RemoveEmptyEntries);
        return int.Parse(ends[1], CultureInfo.InvariantCulture) - int.Parse(ends[0], CultureInfo.InvariantCulture) + 1;
    }

    /// <summary>"15 cores, load average 3.2 2.9 2.5": what else was running shows in the figures.</summary>
    public static string Machine()
    {
        var load = File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
        return $"{Environment.ProcessorCount} cores, load average {load}";
    }
}
