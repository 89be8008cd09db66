using System.Diagnostics;
using Dicewyn.Launch;
using Dicewyn.Testing;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.Window;

/// <summary>Two copies of the desktop program, each with its own profile, meet in one online match.</summary>
public sealed class TwoWindowsTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(150);

    // The first copy hosts the server, so it stays until the second has taken its picture.
    private const string FirstScript = """
        expect-scene LoginSplash 30
        click LoginCanvas/GuestButton
        expect-scene MenuScene 60
        wait 2
        click MenuCanvas/Main/PlayOnlineButton
        expect-active GameConfiguration/Panel/PlayButton 5
        click GameConfiguration/Panel/PlayButton
        expect-scene GameScene 60
        wait 6
        screenshot first.png
        wait 10
        quit
        """;

    // The second opens the configuration first and searches once the first has opened its room, well
    // inside the first's bot timer.
    private const string SecondScript = """
        expect-scene LoginSplash 30
        click LoginCanvas/GuestButton
        expect-scene MenuScene 60
        click MenuCanvas/Main/PlayOnlineButton
        expect-active GameConfiguration/Panel/PlayButton 5
        wait-file first-searching 60
        click GameConfiguration/Panel/PlayButton
        expect-scene GameScene 60
        wait 6
        screenshot second.png
        quit
        """;

    [RequiresToolFact("Xvfb")]
    public async Task Two_copies_sign_in_as_guests_meet_and_both_reach_the_match()
    {
        using var work = new TempDirectory("dicewyn-two-windows");
        using var display = XvfbDisplay.Start(2560, 1080);
        var server = "http://127.0.0.1:" + FreePort.Next();

        using var first = Launch(work.Path, "first", FirstScript, server, display.Name);
        await first.WaitForLineAsync(line => line.Contains("Started the server", StringComparison.Ordinal), TimeSpan.FromSeconds(60));
        using var second = Launch(work.Path, "second", SecondScript, server, display.Name);
        await first.WaitForLineAsync(line => line.Contains("Create Room: ", StringComparison.Ordinal), TimeSpan.FromSeconds(90));
        await File.WriteAllTextAsync(Path.Combine(work.Path, "second", "first-searching"), "");

        var firstExit = await WaitAsync(first);
        var secondExit = await WaitAsync(second);

        var details = "first:\n" + string.Join("\n", first.Output.TakeLast(40)) + "\nsecond:\n" + string.Join("\n", second.Output.TakeLast(40));
        Assert.True(firstExit == 0 && secondExit == 0, details);
        Assert.Contains(second.Output, line => line.Contains("Using the server at " + server, StringComparison.Ordinal));
        // They met: both matches have the same two seats, and no bot among them.
        var firstSeats = first.Output.Single(line => line.Contains("All IDS : ", StringComparison.Ordinal));
        var secondSeats = second.Output.Single(line => line.Contains("All IDS : ", StringComparison.Ordinal));
        Assert.Equal(firstSeats[firstSeats.IndexOf("All IDS", StringComparison.Ordinal)..],
            secondSeats[secondSeats.IndexOf("All IDS", StringComparison.Ordinal)..]);
        Assert.DoesNotContain("_BOT", firstSeats, StringComparison.Ordinal);
        foreach (var shot in new[] { Path.Combine(work.Path, "first", "first.png"), Path.Combine(work.Path, "second", "second.png") })
        {
            Assert.True(File.Exists(shot), "missing " + shot + "\n" + details);
            // A blank window compresses to a few hundred bytes; a board with pawns and avatars does not.
            Assert.True(new FileInfo(shot).Length > 20_000, shot + " looks blank");
            var keep = Environment.GetEnvironmentVariable("DICEWYN_KEEP_SCREENSHOTS");
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
            }
        }
    }

    private static LaunchedProcess Launch(string root, string profile, string script, string server, string display)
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

    private static async Task<int> WaitAsync(LaunchedProcess process)
    {
        using var limit = new CancellationTokenSource(Limit);
        try
        {
            await process.WaitForExitAsync(limit.Token);
            return process.ExitCode;
        }
        catch (OperationCanceledException)
        {
            process.Kill();
            return -1;
        }
    }
}
