/*
 * Prepares two befriended accounts, then has one desktop window play a public match while the
 * other opens it from the friends list as a watcher. The sign-in opening and the account helpers
 * come from FriendsWindowsTests; DesktopCopies launches and checks the copies. The windows are
 * kept in step by empty files the test drops into their folders: player-in-match lets the
 * spectator go on, spectator-done lets the player quit. The spectator must therefore be waited for
 * first, because the player's script ends only after that second file appears.
 */
using Dicewyn.EndToEnd.Tests.Support;
using Dicewyn.Game.Platform;
using Dicewyn.Launch;
using Dicewyn.Net.Backend;
using Dicewyn.Testing;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.Window;

/// <summary>
/// Two copies of the desktop program as two friends: the first plays a public match, the second watches it
/// from its friends screen; the player sees one watching.
/// </summary>
[Collection(DesktopCopiesCollection.Name)]
public sealed class SpectatorWindowsTests
{
    /// <summary>
    /// Used three times in a row, for the seats to be logged and for each copy to exit, so the
    /// waits can add up to 900 seconds.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(300);
    private static readonly (string UserName, string Name)[] SocialUsers = [("ann", "Annabel Lee"), ("bob", "Bartholomew Quill")];

    // Ann plays against a bot, her own turns running out, until Bob has taken his pictures.
    private static readonly string PlayerScript = FriendsWindowsTests.SignIn("ann", "Annabel Lee") + """

        wait 2
        click MenuCanvas/Main/PlayOnlineButton
        expect-active GameConfiguration/Panel/PlayButton 5
        expect-active AdsOverlay/Window/Card/CloseButton 15
        click AdsOverlay/Window/Card/CloseButton
        click GameConfiguration/Panel/PlayButton
        expect-scene GameScene 60
        expect-active Canvas/RulesPanel/CloseButton 10
        click Canvas/RulesPanel/CloseButton
        expect-text Canvas/WatchersLabel/Text "1 watching" 150
        wait 1
        screenshot player.png
        wait-file spectator-done 150
        quit
        """;

    /// <summary>
    /// Needs the player's game id for the Friend_{id} row. The watching caption repeats the name
    /// seeded for ann and has to change with it. After leaving the match the script does not click
    /// FriendsButton again: the friends window is expected to be open on return.
    /// </summary>
    private static string SpectatorScript(string friend) => FriendsWindowsTests.SignIn("bob", "Bartholomew Quill") + $"""

        wait-file player-in-match 150
        click MenuCanvas/Main/FriendsButton
        expect-active FriendsWindow/Panel/List/Friend_{friend}/WatchButton 90
        wait 1
        screenshot friends-watch.png
        click FriendsWindow/Panel/List/Friend_{friend}/WatchButton
        expect-scene GameScene 60
        expect-text Canvas/WatchersLabel/Text "Watching Annabel Lee's match" 30
        wait 8
        screenshot spectator.png
        click Canvas/LeaveButton
        expect-scene MenuScene 30
        expect-active FriendsWindow/Panel/List/Friend_{friend} 30
        wait 1
        screenshot back-to-friends.png
        quit
        """;

    [RequiresToolFact("Xvfb")]
    public async Task A_friend_watches_the_match_from_the_friends_screen_and_the_player_sees_one_watching()
    {
        using var work = new TempDirectory("dicewyn-spectator-windows");
        using var display = XvfbDisplay.Start(2560, 1080);
        using var seed = new SocialSeedFile(SocialUsers, [("ann", "bob")]);
        await using var server = await ServerProcess.StartAsync(extraArguments: ["--address-burst", "1000", .. seed.ServerArguments]);
        string playerId, spectatorId;
        using (var player = new BackendClient(new BackendClientOptions(new Uri(server.Url)), new InlineMainThread()))
        using (var spectator = new BackendClient(new BackendClientOptions(new Uri(server.Url)), new InlineMainThread()))
        {
            playerId = await FriendsWindowsTests.SocialAccountAsync(player, server.Url, "ann", "Annabel Lee");
            spectatorId = await FriendsWindowsTests.SocialAccountAsync(spectator, server.Url, "bob", "Bartholomew Quill");
            await FriendsWindowsTests.CallAsync((ok, err) => player.AddFriend(new AddFriendRequest(spectatorId), ok, err));
            await FriendsWindowsTests.CallAsync((ok, err) => spectator.AddFriend(new AddFriendRequest(playerId), ok, err));
        }

        string[] social = ["--local-social-network", "on"];
        using var playerCopy = DesktopCopies.Launch(work.Path, "player", PlayerScript, server.Url, display.Name, social);
        using var spectatorCopy = DesktopCopies.Launch(work.Path, "spectator", SpectatorScript(playerId), server.Url, display.Name, social);
        await playerCopy.WaitForLineAsync(line => line.Contains("All IDS : ", StringComparison.Ordinal), Limit);
        // The copy runs in its profile folder, and its wait-file command names this file. Launch
        // creates that folder, so the file can only be written after the launch.
        await File.WriteAllTextAsync(Path.Combine(work.Path, "spectator", "player-in-match"), "");
        var spectatorExit = await DesktopCopies.WaitAsync(spectatorCopy, Limit);
        // Written even if the spectator failed or was killed, as WaitAsync then returns a code
        // rather than throwing; the player can still quit by its script, and its output joins the
        // details.
        await File.WriteAllTextAsync(Path.Combine(work.Path, "player", "spectator-done"), "");
        var playerExit = await DesktopCopies.WaitAsync(playerCopy, Limit);

        // The failure text labels the player as first and the spectator as second.
        var details = DesktopCopies.Details(playerCopy, spectatorCopy);
        Assert.True(playerExit == 0 && spectatorExit == 0, details);
        // AssertSameSeats does not fit here: it looks for "All IDS : " with a capital A in both
        // outputs, while a watcher logs "Watching, all IDS : ". Looking for the player's id in
        // that line ties the watched match to ann's.
        Assert.Contains(spectatorCopy.Output, line => line.Contains("Watching, all IDS : ", StringComparison.Ordinal) && line.Contains(playerId, StringComparison.Ordinal));
        DesktopCopies.AssertShots(
        [
            Path.Combine(work.Path, "player", "player.png"),
            Path.Combine(work.Path, "spectator", "friends-watch.png"),
            Path.Combine(work.Path, "spectator", "spectator.png"),
            Path.Combine(work.Path, "spectator", "back-to-friends.png"),
        ], details, "spectator-");
    }
}
