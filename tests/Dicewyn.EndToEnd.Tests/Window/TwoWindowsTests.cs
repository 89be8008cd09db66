using Dicewyn.Launch;
using Dicewyn.Testing;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.Window;

/// <summary>Two copies of the desktop program, each with its own profile, meet in one online match.</summary>
[Collection(DesktopCopiesCollection.Name)]
public sealed class TwoWindowsTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(150);

    // The first copy hosts the server, so it stays until the second has taken its picture.
    private const string FirstScript = DesktopCopies.GuestToConfiguration + "\n" + DesktopCopies.WaitForOtherReady + "\n" + """
        click GameConfiguration/Panel/PlayButton
        expect-scene GameScene 60
        wait 6
        screenshot first.png
        wait 10
        quit
        """;

    // The second opens the configuration first and searches once the first has opened its room, well
    // inside the first's bot timer.
    private const string SecondScript = DesktopCopies.GuestToConfiguration + "\n" + DesktopCopies.ReadyShot + "\n" + """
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

        using var first = DesktopCopies.Launch(work.Path, "first", FirstScript, server, display.Name);
        await first.WaitForLineAsync(line => line.Contains("Started the server", StringComparison.Ordinal), TimeSpan.FromSeconds(60));
        using var second = DesktopCopies.Launch(work.Path, "second", SecondScript, server, display.Name);
        await DesktopCopies.PassOnReadyAsync(work.Path, "first", "second");
        await first.WaitForLineAsync(line => line.Contains("Create Room: ", StringComparison.Ordinal), TimeSpan.FromSeconds(90));
        await File.WriteAllTextAsync(Path.Combine(work.Path, "second", "first-searching"), "");

        var firstExit = await DesktopCopies.WaitAsync(first, Limit);
        var secondExit = await DesktopCopies.WaitAsync(second, Limit);

        var details = DesktopCopies.Details(first, second);
        Assert.True(firstExit == 0 && secondExit == 0, details);
        Assert.Contains(second.Output, line => line.Contains("Using the server at " + server, StringComparison.Ordinal));
        // They met: both matches have the same two seats, and no bot among them.
        var seats = DesktopCopies.AssertSameSeats(first, second);
        Assert.DoesNotContain("_BOT", seats, StringComparison.Ordinal);
        DesktopCopies.AssertShots([Path.Combine(work.Path, "first", "first.png"), Path.Combine(work.Path, "second", "second.png")], details);
    }
}
