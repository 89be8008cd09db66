using Dicewyn.Launch;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.Window;

/// <summary>Copies of the desktop program run by a script, each in a profile folder of its own.</summary>
internal static class DesktopCopies
{
    /// <summary>
    /// The server a copy starts stops this long after its last player left: soon after the test, instead of
    /// the minute a player's would wait.
    /// </summary>
    public const int ServerIdleSeconds = 10;

    /// <summary>
    /// A script's opening: sign in as the guest of the profile and open the configuration of a public match,
    /// closing the interstitial its first showing brings.
    /// </summary>
    public const string GuestToConfiguration = """
        expect-scene LoginSplash 30
        click LoginCanvas/GuestButton
        expect-scene MenuScene 60
        wait 2
        click MenuCanvas/Main/PlayOnlineButton
        expect-active GameConfiguration/Panel/PlayButton 30
        expect-active AdsOverlay/Window/Card/CloseButton 15
        click AdsOverlay/Window/Card/CloseButton
        """;

    /// <summary>
    /// A copy that searches second says it has reached the configuration by taking this picture; the first
    /// searches only then (<see cref="WaitForOtherReady"/>), so the second searches well inside the first's
    /// bot timer however slowly it started.
    /// </summary>
    public const string ReadyShot = "screenshot ready.png";

    /// <summary>The first copy's wait for <see cref="ReadyShot"/>, passed on by <see cref="PassOnReadyAsync"/>.</summary>
    public const string WaitForOtherReady = "wait-file other-ready 150";

    /// <summary>Waits for the second copy's ready picture and tells the first.</summary>
    public static async Task PassOnReadyAsync(string root, string first, string second)
    {
        var shot = Path.Combine(root, second, "ready.png");
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(150));
        while (!File.Exists(shot))
        {
            await Task.Delay(100, cancel.Token);
        }
        await File.WriteAllTextAsync(Path.Combine(root, first, "other-ready"), "");
    }

    /// <summary>The data folder of the background server the copies under <paramref name="root"/> start.</summary>
    public static string ServerDataFolder(string root) => Path.Combine(root, "data", "dicewyn", ".server");

    /// <param name="extraArguments">More options of the desktop program, after the usual ones.</param>
    public static LaunchedProcess Launch(string root, string profile, string script, string server, string display, IEnumerable<string>? extraArguments = null)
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
        return LaunchedProcess.Start("dotnet",
            [program, "--script", file, "--profile", profile, "--server", server, "--server-idle-stop", ServerIdleSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), .. extraArguments ?? []],
            folder, environment);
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

    /// <summary>The last lines of both copies, for a failure message.</summary>
    public static string Details(LaunchedProcess first, LaunchedProcess second) =>
        "first:\n" + string.Join("\n", first.Output.TakeLast(40)) + "\nsecond:\n" + string.Join("\n", second.Output.TakeLast(40));

    /// <summary>Both copies played the same seats; the first's seat line is returned.</summary>
    public static string AssertSameSeats(LaunchedProcess first, LaunchedProcess second)
    {
        var firstSeats = first.Output.Single(line => line.Contains("All IDS : ", StringComparison.Ordinal));
        var secondSeats = second.Output.Single(line => line.Contains("All IDS : ", StringComparison.Ordinal));
        Assert.Equal(firstSeats[firstSeats.IndexOf("All IDS", StringComparison.Ordinal)..],
            secondSeats[secondSeats.IndexOf("All IDS", StringComparison.Ordinal)..]);
        return firstSeats;
    }

    /// <summary>Each picture exists and is not blank; kept under DICEWYN_KEEP_SCREENSHOTS when that is set.</summary>
    public static void AssertShots(IEnumerable<string> shots, string details, string keptPrefix = "")
    {
        foreach (var shot in shots)
        {
            Assert.True(File.Exists(shot), "missing " + shot + "\n" + details);
            // A blank window compresses to a few hundred bytes; a board with pawns and avatars does not.
            Assert.True(new FileInfo(shot).Length > 20_000, shot + " looks blank");
            var keep = Environment.GetEnvironmentVariable("DICEWYN_KEEP_SCREENSHOTS");
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                File.Copy(shot, Path.Combine(keep, keptPrefix + Path.GetFileName(shot)), overwrite: true);
            }
        }
    }
}
