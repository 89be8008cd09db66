using System.Diagnostics;

namespace Dicewyn.Launch;

/// <summary>
/// Starts children with Ctrl+C (SIGINT) and SIGQUIT at their defaults, as from a terminal. A launcher that
/// itself runs in the background has them ignored, and a child inherits an ignored signal whenever no handler
/// of this process happens to be registered as it is started (an in-process host registers one while it
/// lives); such a child, a server among them, never hears the Ctrl+C that stops it gently.
/// </summary>
internal static class DefaultSignals
{
    private const string Env = "/usr/bin/env";
    private const string Reset = "--default-signal=INT,QUIT";

    // GNU env resets the signals and executes the program in the same process, so its id stays the child's.
    private static readonly Lazy<bool> Available = new(() => OperatingSystem.IsLinux() && File.Exists(Env) && Probe());

    /// <summary>The program and arguments to start so that the child gets the signals at their defaults.</summary>
    public static (string FileName, IEnumerable<string> Arguments) Wrap(string fileName, IEnumerable<string> arguments) =>
        Available.Value ? (Env, [Reset, "--", fileName, .. arguments]) : (fileName, arguments);

    private static bool Probe()
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo(Env) { ArgumentList = { Reset, "true" }, UseShellExecute = false });
            return probe is not null && probe.WaitForExit(10_000) && probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
