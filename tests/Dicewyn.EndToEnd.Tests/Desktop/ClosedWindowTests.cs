using Dicewyn.EndToEnd.Tests.Window;
using Dicewyn.Launch;
using Dicewyn.Server.Hosting;
using Dicewyn.Testing;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.Desktop;

/// <summary>
/// Two copies of the desktop program as two players on one machine: alice's copy starts the server, both meet
/// in a four-seat match, then alice closes her window mid-match. Bob's match goes on: his turns come
/// round and he rolls.
/// </summary>
[Collection(DesktopCopiesCollection.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ClosedWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(180);

    // Each copy signs in as a guest and picks a four-seat online match, closing the interstitial on the way.
    private const string ToFourSeats = DesktopCopies.GuestToConfiguration + "\n" + """
        click GameConfiguration/Panel/Players/FourPlayersToggle
        """;

    // Alice closes her window (the script's quit ends the frame loop as the window's close button does)
    // once bob is in the match too.
    private const string AliceScript = ToFourSeats + "\n" + DesktopCopies.WaitForOtherReady + "\n" + """
        click GameConfiguration/Panel/PlayButton
        expect-scene GameScene 60
        wait-file bob-playing 120
        wait 5
        screenshot alice-match.png
        quit
        """;

    private const string BobScript = ToFourSeats + "\n" + DesktopCopies.ReadyShot + "\n" + """
        wait-file alice-searching 60
        click GameConfiguration/Panel/PlayButton
        expect-scene GameScene 60
        expect-active Canvas/RulesPanel 10
        click Canvas/RulesPanel/CloseButton
        wait 2
        screenshot bob-before.png
        wait-file alice-closed 120
        expect-active Canvas/Seat0/Dice/Arrow 120
        click Canvas/Seat0/Dice/Button
        wait 3
        screenshot bob-after.png
        expect-active Canvas/Seat0/Dice/Arrow 120
        click Canvas/Seat0/Dice/Button
        wait 3
        expect-scene GameScene 1
        screenshot bob-later.png
        quit
        """;

    [RequiresToolFact("Xvfb")]
    public async Task Alice_closes_the_window_that_started_the_server_mid_match_and_bob_plays_on()
    {
        using var work = new TempDirectory("dicewyn-closed-window");
        using var display = XvfbDisplay.Start(2560, 1080);
        var server = "http://127.0.0.1:" + FreePort.Next();
        using var watch = new BackgroundServerWatch(DesktopCopies.ServerDataFolder(work.Path));

        using var alice = DesktopCopies.Launch(work.Path, "alice", AliceScript, server, display.Name);
        await alice.WaitForLineAsync(line => line.Contains("Started the server", StringComparison.Ordinal), TimeSpan.FromSeconds(90));
        var pid = watch.RecordedPid();
        using var bob = DesktopCopies.Launch(work.Path, "bob", BobScript, server, display.Name);
        await DesktopCopies.PassOnReadyAsync(work.Path, "alice", "bob");
        await alice.WaitForLineAsync(line => line.Contains("Create Room: ", StringComparison.Ordinal), TimeSpan.FromSeconds(90));
        await File.WriteAllTextAsync(Path.Combine(work.Path, "bob", "alice-searching"), "");
        await bob.WaitForLineAsync(line => line.Contains("All IDS : ", StringComparison.Ordinal), TimeSpan.FromSeconds(120));
        await File.WriteAllTextAsync(Path.Combine(work.Path, "alice", "bob-playing"), "");

        var aliceExit = await DesktopCopies.WaitAsync(alice, Limit);
        var bobBefore = bob.Output.Count;
        var aliveAfterAlice = BackgroundServerWatch.IsAlive(pid);
        await File.WriteAllTextAsync(Path.Combine(work.Path, "bob", "alice-closed"), "");
        var bobExit = await DesktopCopies.WaitAsync(bob, Limit);

        var details = DesktopCopies.Details(alice, bob);
        Assert.True(aliceExit == 0 && bobExit == 0, details);
        Assert.True(aliveAfterAlice, "the server ended with alice's window\n" + details);
        Assert.Contains(bob.Output, line => line.Contains("Using the server at " + server, StringComparison.Ordinal));
        DesktopCopies.AssertSameSeats(alice, bob);
        // After alice left, bob's room kept sending him the turns of the match, and never dropped him.
        var afterAlice = bob.Output.Skip(bobBefore).ToList();
        Assert.Contains(afterAlice, line => line.Contains("SET TURN CALLED", StringComparison.Ordinal));
        Assert.DoesNotContain(bob.Output, line => line.Contains("Disconnected from the room service", StringComparison.Ordinal));
        DesktopCopies.AssertShots(
        [
            Path.Combine(work.Path, "alice", "alice-match.png"), Path.Combine(work.Path, "bob", "bob-before.png"),
            Path.Combine(work.Path, "bob", "bob-after.png"), Path.Combine(work.Path, "bob", "bob-later.png"),
        ], details, "closed-");

        // With both windows closed, the server stops by itself after its (here shortened) idle time.
        Assert.True(await BackgroundServerWatch.WaitForEndAsync(pid, TimeSpan.FromSeconds(DesktopCopies.ServerIdleSeconds + 60)),
            "the server did not stop after its last player left");
        Assert.Null(BackgroundServerRecord.Read(watch.DataDir));
    }
}
