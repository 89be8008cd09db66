using System.Globalization;

namespace Dicewyn.Bench.Scenarios.Window;

/// <summary>Finds processes on this machine by their command line, through /proc.</summary>
internal static class ProcessTable
{
    /// <summary>The pid of a process whose program name ends in <paramref name="program"/> and that has <paramref name="argument"/> among its arguments.</summary>
    public static int? FindByCommandLine(string program, string argument)
    {
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
            {
                continue;
            }

            try
            {
                var words = File.ReadAllText(Path.Combine(dir, "cmdline")).Split('\0');
                if (words.Length > 1 && words[0].EndsWith(program, StringComparison.Ordinal) && words.Contains(argument, StringComparer.Ordinal))
                {
                    return pid;
                }
            }
            catch (Exception e) when (e is UnauthorizedAccessException or IOException)
            {
                // Gone meanwhile, or not ours to read.
            }
        }

        return null;
    }
}
