/*
 * Plays one path through the real menu twice, with the colour-blind switch left off and turned on,
 * and then inspects the sprites of the offline match that follows. The switch is clicked before
 * the match is started, because the next match is the one expected to show it. Both runs share
 * their checks by comparing each finding with switchOn, so the plain run also proves that no shape
 * form leaks in.
 */
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.Scenes;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Xunit;

namespace Dicewyn.Game.Tests.Menu;

public sealed class ColourBlindPlayTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_switch_starts_off_stores_1_when_on_and_the_next_match_shows_its_form(bool switchOn)
    {
        using var menu = MenuHost.Start();
        const string path = "SettingsWindow/Panel/ColourBlind/Switch";
        menu.Click("MenuCanvas/Main/SettingsButton");
        Assert.False(menu.Get(() => menu.Host.Client.Get<Toggle>(path).isOn));
        if (switchOn)
        {
            menu.Click(path);
            // The fallback 0 differs from the expected 1, so a key that was not written fails
            // here.
            Assert.Equal(1, menu.Get(() => PlayerPrefs.GetInt(StaticStrings.ColourBlindKey, 0)));
            Assert.Equal("ON", menu.Text(path + "/Text"));
        }
        menu.Key("Escape");

        menu.Click("MenuCanvas/Main/PlayOfflineButton");
        menu.Click("GameConfiguration/Panel/Players/FourPlayersToggle");
        menu.Click("GameConfiguration/Panel/PlayButton");
        menu.Host.WaitFor(() => SceneManager.GetActiveScene().name == "GameScene", 10, "the match");
        menu.Host.RunFor(1);

        var form = switchOn ? "-shapes" : string.Empty;
        // Gives "board:0" when off and "board-shapes:0" when on.
        Assert.Equal("board" + form + ":0", menu.Get(() => menu.Host.Client.Get<Image>("Canvas/Board/BoardPicture").sprite));
        for (var position = 0; position < 4; position++)
        {
            // A missing sprite becomes an empty text, which then fails the prefix check below.
            var pawn = menu.Get(() => menu.Host.Client.Get<Image>($"Canvas/Board/Pawn{position}_0").sprite) ?? string.Empty;
            Assert.StartsWith("pawn-", pawn, StringComparison.Ordinal);
            Assert.Equal(switchOn, pawn.EndsWith("-shapes", StringComparison.Ordinal));
            var spawn = menu.Get(() => menu.Host.Client.Get<Image>($"Canvas/Board/BoardPicture/Spawn{position}_0").sprite) ?? string.Empty;
            // The colon matters: a spawn's suffix stands before a further part, whereas a pawn's
            // name ends with it.
            Assert.Equal(switchOn, spawn.Contains("-shapes:", StringComparison.Ordinal));
            Assert.Equal(switchOn, menu.Active($"Canvas/Seat{position}/Dice/ShapeBadge"));
        }
        if (switchOn)
        {
            // Each seat its own shape.
            var badges = Enumerable.Range(0, 4).Select(p => menu.Get(() => menu.Host.Client.Get<Image>($"Canvas/Seat{p}/Dice/ShapeBadge").sprite)).ToHashSet();
            // The set drops duplicates, so two seats sharing a badge would leave 3.
            Assert.Equal(4, badges.Count);
        }
    }
}
