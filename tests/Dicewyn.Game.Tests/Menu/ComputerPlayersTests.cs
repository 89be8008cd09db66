/*
 * Follows the setting that reveals computer players from the settings window through matchmaking
 * and the match to the rows of the finish window, once off and once on. The click stores the
 * choice in the preferences, and the later stages are checked in the same menu world without
 * setting it again. The finish rows are built directly from hand-made players, so no match has to
 * be played to its end.
 */
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.Scenes;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Dicewyn.Game.Menu;
using Xunit;

namespace Dicewyn.Game.Tests.Menu;

public sealed class ComputerPlayersTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_switch_starts_off_and_when_on_bots_say_computer_while_seated_and_carry_the_badge_in_the_match_and_the_finish_window(bool switchOn)
    {
        using var menu = MenuHost.Start();
        const string path = "SettingsWindow/Panel/ShowComputerPlayers/Switch";
        menu.Click("MenuCanvas/Main/SettingsButton");
        Assert.False(menu.Get(() => menu.Host.Client.Get<Toggle>(path).isOn));
        Assert.Equal(ComputerPlayers.Caption, menu.Text("SettingsWindow/Panel/ShowComputerPlayers/Label"));
        if (switchOn)
        {
            menu.Click(path);
            Assert.Equal(1, menu.Get(() => PlayerPrefs.GetInt(ComputerPlayers.Key, 0)));
        }
        menu.Key("Escape");

        menu.Click("MenuCanvas/Main/PlayOfflineButton");
        menu.Click("GameConfiguration/Panel/Players/FourPlayersToggle");
        menu.Click("GameConfiguration/Panel/PlayButton");
        // Names are filled in while the search runs; reading them before all three are there would
        // compare empty texts.
        menu.Host.WaitFor(() => Enumerable.Range(0, 3).All(p => menu.Text($"MatchPlayersCanvas/Place{p}/Name").Length > 0), 10, "the bots seated");
        for (var place = 0; place < 3; place++)
        {
            var shown = menu.Text($"MatchPlayersCanvas/Place{place}/Name");
            // An equality in both directions: with the switch off, a bot showing the matchmaking
            // text fails as well.
            Assert.Equal(switchOn, shown == ComputerPlayers.MatchmakingText);
        }

        menu.Host.WaitFor(() => SceneManager.GetActiveScene().name == "GameScene", 10, "the match");
        menu.Host.RunFor(1);
        // Seat 0 is left out of the loop below because it must stay without a badge in both runs.
        Assert.False(menu.Active("Canvas/Seat0/Avatar/BotBadge"));
        for (var position = 1; position < 4; position++)
        {
            Assert.Equal(switchOn, menu.Active($"Canvas/Seat{position}/Avatar/BotBadge"));
        }
        if (switchOn)
        {
            Assert.Equal(ComputerPlayers.BadgeSprite, menu.Get(() => menu.Host.Client.Get<Image>("Canvas/Seat1/Avatar/BotBadge").sprite));
        }

        // The finish window marks the bots' rows, and only theirs.
        var layout = menu.Get(() => FinishWindowLayout.Build(
            [new PlayerObject("Ann", "ann", null), new PlayerObject("Guest123456", "_BOT1", null)], [new PlayerObject("Bo", "bo", null)], 900, 100, "ann"));
        // Finished players come first, so the rows are Ann, the bot, Bo. Build takes no switch
        // argument, so the middle value can follow switchOn only through the setting stored by the
        // click above.
        Assert.Equal([false, switchOn, false], layout.Rows.Select(r => r.Badged));
    }
}
