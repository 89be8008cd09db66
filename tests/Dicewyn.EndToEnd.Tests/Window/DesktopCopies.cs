using Dicewyn.Launch;

namespace Dicewyn.EndToEnd.Tests.Window;

/// <summary>Copies of the desktop program run by a script, each in a profile folder of its own.</summary>
internal static class DesktopCopies
{
    public static LaunchedProcess Launch(string root, string profile, string script, string server, string display)
    {
        var folder = Directory.CreateDirectory(Path.Combine(root, profile)).FullName;
        var file = Path.Combine(folder, "play.script");
        File.WriteAllText(file, script);
        var program = Path.Combine(AppContext.BaseDirectory, "Dicewyn.dll");
        var environment = new Dictionary<string, string>
        {
            ["DISPLAY"] = display,
            ["XDG_DATA_HOME"] = Path.Combine(root, "data"),
        };
        return LaunchedProcess.Start("dotnet", [program, "--script", file, "--profile", profile, "--server", server], folder, environment);
    }

    /// <summary>The copy's exit code, or -1 when it had to be killed after <paramref name="limit"/>.</summary>
    public static async Task<int> WaitAsync(LaunchedProcess process, TimeSpan limit)
    {
        using var cancel = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(cancel.Token);
            return process.ExitCode;
        }
        catch (OperationCanceledException)
        {
            process.Kill();
            return -1;
        }
    }
}
