using System.Diagnostics;
using System.Globalization;
using Dicewyn.Server.Hosting;
using Dicewyn.Server.Storage;

namespace Dicewyn.Online;

/// <summary>
/// The game's own server, run as a process of its own beside the desktop program, one per data folder: it
/// outlives the window that started it while anyone plays on it, and stops by itself once nobody has
/// been there for its idle time. Ask only while holding the folder's <see cref="ServerStartLock"/>.
/// </summary>
public static class BackgroundServer
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(200);
    private const string SetsidPath = "/usr/bin/setsid";

    /// <summary>What a start came to: the server's address, or why there is none.</summary>
    public sealed record Started(Uri? Server, string Message);

    /// <summary>The address of the folder's running server, from its record, or null when none runs.</summary>
    public static async Task<Uri?> FindAsync(string dataDir, CancellationToken cancellation = default)
    {
        if (BackgroundServerRecord.Read(dataDir) is not { } record
            || !Uri.TryCreate(record.Url, UriKind.Absolute, out var url)
            || !ServerAddress.IsLocal(url)
            || !IsRunning(record.Pid)
            || !DataFolder.IsHeld(dataDir))
        {
            return null;
        }
        var address = new Uri(url.GetLeftPart(UriPartial.Authority));
        return await ServerAddress.AnswersAsync(address, ProbeTimeout, cancellation).ConfigureAwait(false) ? address : null;
    }

    /// <summary>
    /// Waits while a server holds the folder without answering yet (starting, or on its way out), up to
    /// <paramref name="limit"/>; then returns its address, or null once the folder is free.
    /// </summary>
    public static async Task<(Uri? Server, bool Held)> AwaitHolderAsync(string dataDir, TimeSpan limit, CancellationToken cancellation = default)
    {
        var waited = Stopwatch.StartNew();
        while (DataFolder.IsHeld(dataDir))
        {
            if (await FindAsync(dataDir, cancellation).ConfigureAwait(false) is { } found)
            {
                return (found, true);
            }
            if (waited.Elapsed > limit)
            {
                return (null, true);
            }
            await Task.Delay(Poll, cancellation).ConfigureAwait(false);
        }
        return (null, false);
    }

    /// <summary>Starts the folder's server on the address and waits until it answers.</summary>
    /// <param name="socialNetwork">Run the local social network too.</param>
    public static async Task<Started> StartAsync(Uri address, string dataDir, TimeSpan idleStop, bool socialNetwork = false, CancellationToken cancellation = default)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Dicewyn.Server.dll");
        var host = DotnetHost();
        if (!File.Exists(dll) || host is null)
        {
            return new Started(null, "The server program is not installed beside the game");
        }
        // Forgets whatever a server that is gone left behind.
        BackgroundServerRecord.Delete(dataDir);

        // Its own session: the terminal's Ctrl+C or hang-up, and the window's end, do not reach it.
        var detach = !OperatingSystem.IsWindows() && File.Exists(SetsidPath);
        var info = new ProcessStartInfo(detach ? SetsidPath : host)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dataDir,
        };
        if (detach)
        {
            // Should setsid have to fork, it waits for the server, so its end still says the server's.
            info.ArgumentList.Add("--wait");
            info.ArgumentList.Add(host);
        }
        foreach (var argument in new[]
        {
            dll, "--urls", address.GetLeftPart(UriPartial.Authority), "--data-dir", dataDir, "--background",
            "--idle-stop", idleStop.TotalSeconds.ToString(CultureInfo.InvariantCulture),
        })
        {
            info.ArgumentList.Add(argument);
        }
        if (socialNetwork)
        {
            info.ArgumentList.Add("--" + Dicewyn.Server.Social.SocialEndpoints.Option);
            info.ArgumentList.Add("on");
        }

        using var process = new Process { StartInfo = info };
        var said = new List<string>();
        void Keep(string? line)
        {
            lock (said)
            {
                if (line is { Length: > 0 } && said.Count < 20)
                {
                    said.Add(line);
                }
            }
        }
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        try
        {
            process.Start();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException)
        {
            return new Started(null, "Could not start the server: " + e.Message);
        }
        // Nothing of the window's is left with it: its input ends at once, its output goes to its log.
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < StartLimit)
        {
            if (await ServerAddress.AnswersAsync(address, ProbeTimeout, cancellation).ConfigureAwait(false))
            {
                return new Started(address, "Started the server at " + address
                    + " (it runs in the background until " + idleStop.TotalSeconds.ToString(CultureInfo.InvariantCulture)
                    + " s after its last player left; log in " + Path.Combine(dataDir, ServerLogFile.FileName) + ")");
            }
            if (process.HasExited)
            {
                await process.WaitForExitAsync(cancellation).ConfigureAwait(false);
                string reason;
                lock (said)
                {
                    reason = said.Count > 0 ? string.Join(" ", said) : "it ended with code " + process.ExitCode.ToString(CultureInfo.InvariantCulture);
                }
                return new Started(null, "Could not start a server at " + address + ": " + reason);
            }
            await Task.Delay(Poll, cancellation).ConfigureAwait(false);
        }
        // Hung: the one process started here is ended, not left to hold the folder.
        process.Kill(entireProcessTree: true);
        return new Started(null, "The server started at " + address + " did not answer within " + StartLimit.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    // The host of the runtime this program runs on (its folder holds shared/Microsoft.NETCore.App/<version>/).
    private static string? DotnetHost()
    {
        var runtime = System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory();
        var root = Path.GetFullPath(Path.Combine(runtime, "..", "..", ".."));
        var host = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(host) ? host : null;
    }
}
