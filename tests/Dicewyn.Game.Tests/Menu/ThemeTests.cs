/*
 * Follows the board theme from the stored preference, through the menu's panel, to the images of
 * the match. The first two tests work in the menu: one opens the panel with nothing stored, the
 * other picks theme 3 and starts an offline match with it. The last one skips the menu, stores
 * each theme from 0 to 4 in turn and starts a match directly. The preference under
 * ThemeSelector.CurrentBoardKey carries the choice from the panel to the ThemeSelector of the
 * match scene.
 */
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.Scenes;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Menu;
using Dicewyn.Game.Tests.Match;
using Xunit;

namespace Dicewyn.Game.Tests.Menu;

public sealed class ThemeTests
{
    [Fact]
    public void With_no_stored_theme_the_panel_opens_on_theme_0()
    {
        using var menu = MenuHost.Start();
        menu.Click("MenuCanvas/Main/ThemesButton");
        for (var i = 0; i < ThemeSelector.ThemeCount; i++)
        {
            Assert.Equal(i == 0, menu.Get(() => menu.Host.Client.Get<Toggle>("ThemesWindow/Panel/Theme" + i).isOn));
            Assert.Equal("board:" + i, menu.Get(() => menu.Host.Client.Get<ThemeManager>("ThemesWindow").ThemeImages[i].sprite));
        }
        // The fallback of -1 is no theme, so reading 0 shows that the key has been written by now
        // although the player picked nothing.
        Assert.Equal(0, menu.Get(() => PlayerPrefs.GetInt(ThemeSelector.CurrentBoardKey, -1)));
    }

    [Fact]
    public void The_theme_chosen_in_the_panel_is_the_board_of_the_next_match()
    {
        using var menu = MenuHost.Start();
        menu.Click("MenuCanvas/Main/ThemesButton");
        menu.Click("ThemesWindow/Panel/Theme3");
        Assert.Equal(3, menu.Get(() => PlayerPrefs.GetInt(ThemeSelector.CurrentBoardKey, 0)));
        // Theme 0 was on when the panel opened, so this shows that choosing one toggle switches
        // the former one off.
        Assert.False(menu.Get(() => menu.Host.Client.Get<Toggle>("ThemesWindow/Panel/Theme0").isOn));
        // The chosen one stays on when clicked again.
        menu.Click("ThemesWindow/Panel/Theme3");
        Assert.True(menu.Get(() => menu.Host.Client.Get<Toggle>("ThemesWindow/Panel/Theme3").isOn));
        menu.Key("Escape");

        menu.Click("MenuCanvas/Main/PlayOfflineButton");
        menu.Click("GameConfiguration/Panel/PlayButton");
        menu.Host.WaitFor(() => SceneManager.GetActiveScene().name == "GameScene", 10, "the match");
        menu.Host.RunFor(1);
        var selector = menu.Get(() => Engine.EngineObject.FindObjectOfType<ThemeSelector>())!;
        Assert.Equal(3, selector.Applied);
        Assert.Equal("board:3", menu.Get(() => selector.BoardsImage!.sprite));
        Assert.Equal("background:3", menu.Get(() => selector.BoardBackground!.sprite));
        // Sprite names end in a colon and the theme number, so one suffix check covers the four
        // colours; the exact name for each colour is checked in the theory below.
        Assert.All(selector.RedSpawnImage.Concat(selector.BlueSpawnImage).Concat(selector.YellowSpawnImage).Concat(selector.GreeenSpawnImage),
            image => Assert.EndsWith(":3", image.sprite, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Theme_selector_applies_every_theme(int theme)
    {
        // The theme is stored in the prepare callback so that it is there when the selector reads
        // it as the match starts.
        using var match = MatchHost.Start(Core.MyGameMode.Classic, 4, prepare: _ => PlayerPrefs.SetInt(ThemeSelector.CurrentBoardKey, theme));
        var selector = match.Get(() => Engine.EngineObject.FindObjectOfType<ThemeSelector>())!;
        var t = theme.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(theme, selector.Applied);
        Assert.Equal(selector.Boards[theme], match.Get(() => selector.BoardsImage!.sprite));
        Assert.Equal(selector.Backgrounds[theme], match.Get(() => selector.BoardBackground!.sprite));
        // Assert.All passes on an empty array, so the total of 16 images is checked before the
        // loops over each colour.
        Assert.Equal(16, selector.RedSpawnImage.Length + selector.BlueSpawnImage.Length + selector.YellowSpawnImage.Length + selector.GreeenSpawnImage.Length);
        Assert.All(selector.RedSpawnImage, i => Assert.Equal("spawn-red:" + t, i.sprite));
        Assert.All(selector.BlueSpawnImage, i => Assert.Equal("spawn-blue:" + t, i.sprite));
        Assert.All(selector.YellowSpawnImage, i => Assert.Equal("spawn-yellow:" + t, i.sprite));
        Assert.All(selector.GreeenSpawnImage, i => Assert.Equal("spawn-green:" + t, i.sprite));
    }
}
