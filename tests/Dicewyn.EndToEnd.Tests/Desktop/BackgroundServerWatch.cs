using System.Diagnostics;
using Dicewyn.Server.Hosting;

namespace Dicewyn.EndToEnd.Tests.Desktop;

/// <summary>
/// Looks at the background server of one data folder from outside, as its process: whether it runs, and
/// waiting for it to end. On dispose the server a test started is ended by its id, so none outlives the test.
/// </summary>
internal sealed class BackgroundServerWatch : IDisposable
{
    private readonly HashSet<int> seen = [];
    private readonly Launch.TempDirectory? owned;

    /// <summary>Watches the server of <paramref name="dataDir"/>.</summary>
    public BackgroundServerWatch(string dataDir) => DataDir = dataDir;

    /// <summary>Watches the server of a fresh data folder (not made yet), removed on dispose.</summary>
    public BackgroundServerWatch()
    {
        owned = new Launch.TempDirectory();
        DataDir = Path.Combine(owned.Path, ".server");
    }

    public string DataDir { get; }

    /// <summary>Beside the data folder, where no server looks.</summary>
    public string Beside(string name) => Path.Combine(Path.GetDirectoryName(DataDir)!, name);

    /// <summary>The process id in the folder's record, remembered for the clean-up.</summary>
    public int RecordedPid()
    {
        var record = BackgroundServerRecord.Read(DataDir) ?? throw new InvalidOperationException("No server record in " + DataDir);
        seen.Add(record.Pid);
        return record.Pid;
    }

    /// <summary>True while the process runs (an ended child that nobody has reaped yet counts as ended).</summary>
    public static bool IsAlive(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            return stat[(stat.LastIndexOf(')') + 2)..][0] != 'Z';
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Waits until the process has ended, or the limit.</summary>
    public static async Task<bool> WaitForEndAsync(int pid, TimeSpan limit)
    {
        var waited = Stopwatch.StartNew();
        while (IsAlive(pid))
        {
            if (waited.Elapsed > limit)
            {
                return false;
            }
            await Task.Delay(100);
        }
        return true;
    }

    public void Dispose()
    {
        if (BackgroundServerRecord.Read(DataDir) is { } record)
        {
            seen.Add(record.Pid);
        }
        foreach (var pid in seen)
        {
            try
            {
                // Only a server of this folder: its command line names the folder.
                if (IsAlive(pid) && File.ReadAllText($"/proc/{pid}/cmdline").Contains(DataDir, StringComparison.Ordinal))
                {
                    using var process = Process.GetProcessById(pid);
                    process.Kill();
                    process.WaitForExit(10_000);
                }
            }
            catch (Exception e) when (e is IOException or ArgumentException or InvalidOperationException)
            {
                // It ended on its own meanwhile.
            }
        }
        owned?.Dispose();
    }
}
