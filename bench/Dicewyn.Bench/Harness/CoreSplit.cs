using System.Globalization;
using System.Runtime.InteropServices;
using Dicewyn.Launch;

namespace Dicewyn.Bench.Harness;

/// <summary>
/// Gives the server it starts one half of this machine's cores and the load generator the other, so the
/// two do not take turns on the same cores and the generator's work does not show up as server latency.
/// </summary>
internal static class CoreSplit
{
    private const int MinimumCores = 4;

    /// <summary>The server's and the bench's cores, or null where there are too few cores or no taskset.</summary>
    public static (int[] Server, int[] Bench)? Plan()
    {
        if (!OperatingSystem.IsLinux() || ExternalTool.Find("taskset") is null || !TryAllowed(out var cores) || cores.Length < MinimumCores)
        {
            return null;
        }

        var half = (cores.Length + 1) / 2;
        return (cores[..half], cores[half..]);
    }

    /// <summary>Moves every thread of this process onto <paramref name="cores"/>; threads made later inherit it.</summary>
    public static void PinThisProcess(int[] cores)
    {
        var mask = Mask(cores);
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            if (int.TryParse(Path.GetFileName(task), NumberStyles.None, CultureInfo.InvariantCulture, out var tid))
            {
                // A thread that ended meanwhile is no loss.
                _ = SchedSetAffinity(tid, sizeof(ulong), ref mask);
            }
        }
    }

    public static string List(int[] cores) => string.Join(',', cores);

    /// <summary>How many cores this process may run on now (after <see cref="PinThisProcess"/>, the bench's share).</summary>
    public static int CoresOfThisProcess() => TryAllowed(out var cores) && cores.Length > 0 ? cores.Length : Environment.ProcessorCount;

    private static bool TryAllowed(out int[] cores)
    {
        ulong mask = 0;
        if (SchedGetAffinity(0, sizeof(ulong), ref mask) != 0)
        {
            cores = [];
            return false;
        }

        cores = [.. Enumerable.Range(0, 64).Where(c => (mask & (1UL << c)) != 0)];
        return true;
    }

    private static ulong Mask(int[] cores) => cores.Aggregate(0UL, (mask, core) => mask | (1UL << core));

    [DllImport("libc", EntryPoint = "sched_setaffinity", SetLastError = true)]
    private static extern int SchedSetAffinity(int pid, nint size, ref ulong mask);

    [DllImport("libc", EntryPoint = "sched_getaffinity", SetLastError = true)]
    private static extern int SchedGetAffinity(int pid, nint size, ref ulong mask);
}
