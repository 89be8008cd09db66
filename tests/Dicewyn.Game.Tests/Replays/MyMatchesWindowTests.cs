/*
 * Checks the window of kept matches with one good replay and two unreadable ones in storage. The
 * files are written first, then the window is opened through the profile and its rows, messages
 * and Watch buttons are tried. A damaged replay must leave the player in the menu with a message,
 * while the good one opens the match scene with the replay bar.
 */
using System.Text;
using Dicewyn.Engine.Scenes;
using Dicewyn.Engine.Storage;
using Dicewyn.Game.Replays;
using Dicewyn.Game.Tests.Menu;
using Xunit;

namespace Dicewyn.Game.Tests.Replays;

public sealed class MyMatchesWindowTests
{
    [Fact]
    public void My_matches_lists_the_kept_matches_refuses_a_damaged_one_with_its_message_and_opens_a_replay()
    {
        using var menu = MenuHost.Start();
        var played = new DateTime(2026, 12, 23, 21, 5, 0, DateTimeKind.Utc);
        menu.Do(() =>
        {
            ReplayLibrary.Save(ReplayFileTests.Sample(played));
            var damaged = ReplayFile.Write(ReplayFileTests.Sample(played.AddHours(1)));
            // Losing its last nine bytes leaves a file still recognised as a replay but reported
            // as damaged, while the plain text below is not taken for a replay at all.
            ProfileFiles.Current.Write(ReplayLibrary.Shelf, "match-20261223-220500-000-1.replay", damaged.AsSpan(0, damaged.Length - 9));
            ProfileFiles.Current.Write(ReplayLibrary.Shelf, "match-20261223-230500-000-1.replay", Encoding.UTF8.GetBytes("not a replay at all"));
        });

        menu.Click("MenuCanvas/Main/ProfileButton");
        menu.Click("PlayerInfoWindow/Panel/MyMatchesButton");
        Assert.True(menu.Active("MyMatchesWindow/Panel/Row0"));
        // The file names carry 23:05 and 22:05 and the good match was played at 21:05, so the rows
        // run from newest to oldest.
        Assert.Equal("Unplayable replay: " + ReplayFile.NotAReplay, menu.Text("MyMatchesWindow/Panel/Row0"));
        Assert.Equal("Unplayable replay: " + ReplayFile.Damaged, menu.Text("MyMatchesWindow/Panel/Row1"));
        var row = menu.Text("MyMatchesWindow/Panel/Row2");
        Assert.Contains("Classic · Ada, Guest123456 · 2nd · -500 coins", row, StringComparison.Ordinal);
        Assert.Contains("2026", row, StringComparison.Ordinal);
        Assert.False(menu.Active("MyMatchesWindow/Panel/Row3Watch"));
        Assert.Equal("Page 1 of 1", menu.Text("MyMatchesWindow/Panel/PageText"));

        menu.Click("MyMatchesWindow/Panel/Row1Watch");
        Assert.Equal(ReplayFile.Damaged, menu.Text("MyMatchesWindow/Panel/Message"));
        Assert.Equal("MenuScene", menu.Scene);

        menu.Click("MyMatchesWindow/Panel/Row2Watch");
        menu.Host.WaitFor(() => SceneManager.GetActiveScene().name == "GameScene", 10, "the replay");
        menu.Host.RunFor(1);
        Assert.True(menu.Active("Canvas/ReplayBar"));
        Assert.Equal("Ada", menu.Get(() => menu.Manager.playerObjects![0].name));
    }
}
