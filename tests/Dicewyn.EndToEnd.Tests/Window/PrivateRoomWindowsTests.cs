/*
 * Runs a guest in one desktop window who opens a private room, reads the room's code from that
 * copy's output, and gives it to a second window that types it in. The test starts no server
 * itself: it only picks a free port, and the first copy brings the server up there. The order is
 * therefore fixed, since the second script cannot be written before the first copy has logged its
 * code. At the end both copies must have exited with code 0 and show the same seats.
 */
using Dicewyn.Launch;
using Dicewyn.Testing;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.Window;

/// <summary>Two copies of the desktop program: one creates a private room, the other types its code and joins.</summary>
[Collection(DesktopCopiesCollection.Name)]
public sealed class PrivateRoomWindowsTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(180);

    // The first copy hosts the server and creates the room; it starts once the friend's avatar shows.
    // Each copy closes the interstitial that the configuration screen brings on its first showing.
    private const string FirstScript = DesktopCopies.GuestToConfiguration + "\n" + """
        click GameConfiguration/Panel/Players/FourPlayersToggle
        click GameConfiguration/Panel/StakeNext
        wait 1
        screenshot config-public.png
        click GameConfiguration/BackButton
        click MenuCanvas/Main/PrivateRoomButton
        expect-active GameConfiguration/Panel/PrivateRoomJoin/CreateRoomButton 5
        click GameConfiguration/Panel/PrivateRoomJoin/CreateRoomButton
        expect-active MatchPlayersCanvas/RoomCode 10
        wait 2
        screenshot code.png
        expect-active MatchPlayersCanvas/Place0/Avatar 150
        wait 2
        click MatchPlayersCanvas/StartPrivateButton
        expect-scene GameScene 60
        wait 6
        screenshot first.png
        wait 10
        quit
        """;

    /// <summary>
    /// Built only once the code is known. It does not reuse GuestToConfiguration, because that
    /// opening enters through PlayOnlineButton while joining by code goes through
    /// PrivateRoomButton.
    /// </summary>
    private static string SecondScript(string code) => $"""
        expect-scene LoginSplash 30
        click LoginCanvas/GuestButton
        expect-scene MenuScene 60
        wait 2
        click MenuCanvas/Main/PrivateRoomButton
        expect-active GameConfiguration/Panel/PrivateRoomJoin/JoinByCodeButton 5
        expect-active AdsOverlay/Window/Card/CloseButton 15
        click AdsOverlay/Window/Card/CloseButton
        wait 1
        screenshot config-private.png
        click GameConfiguration/Panel/PrivateRoomJoin/JoinByCodeButton
        expect-active EnterCodeDialog/Panel/CodeInput 5
        type EnterCodeDialog/Panel/CodeInput {code}
        wait 1
        screenshot join-dialog.png
        click EnterCodeDialog/Panel/JoinButton
        expect-scene GameScene 120
        wait 6
        screenshot second.png
        quit
        """;

    [RequiresToolFact("Xvfb")]
    public async Task One_copy_creates_a_private_room_the_other_joins_by_its_code_and_both_reach_the_match()
    {
        using var work = new TempDirectory("dicewyn-private-windows");
        using var display = XvfbDisplay.Start(2560, 1080);
        var server = "http://127.0.0.1:" + FreePort.Next();

        using var first = DesktopCopies.Launch(work.Path, "first", FirstScript, server, display.Name);
        // Soon after this the first copy waits at most 150 seconds for the friend's avatar, so the
        // second has to start, sign in and join within that time.
        await first.WaitForLineAsync(line => line.Contains("Private room code: ", StringComparison.Ordinal), TimeSpan.FromSeconds(120));
        var logged = first.Output.Last(line => line.Contains("Private room code: ", StringComparison.Ordinal));
        // Takes what follows the marker: a line ending in "Private room code: 12345678" gives
        // "12345678".
        var code = logged[(logged.IndexOf("Private room code: ", StringComparison.Ordinal) + "Private room code: ".Length)..].Trim();
        // Checked before the second launch so that a misread line fails here, not as a timeout in
        // the other window.
        Assert.Matches("^[0-9]{8}$", code);
        using var second = DesktopCopies.Launch(work.Path, "second", SecondScript(code), server, display.Name);

        var firstExit = await DesktopCopies.WaitAsync(first, Limit);
        var secondExit = await DesktopCopies.WaitAsync(second, Limit);

        var details = DesktopCopies.Details(first, second);
        Assert.True(firstExit == 0 && secondExit == 0, details);
        var seats = DesktopCopies.AssertSameSeats(first, second);
        // Equal seat lines in both copies do not rule out a bot in a seat; this does.
        Assert.DoesNotContain("_BOT", seats, StringComparison.Ordinal);
        DesktopCopies.AssertShots(
        [
            Path.Combine(work.Path, "first", "config-public.png"), Path.Combine(work.Path, "first", "code.png"),
            Path.Combine(work.Path, "first", "first.png"), Path.Combine(work.Path, "second", "config-private.png"),
            Path.Combine(work.Path, "second", "join-dialog.png"), Path.Combine(work.Path, "second", "second.png"),
        ], details, "private-");
    }
}
