/*
 * Walks through the main menu as a player would, by mouse and keyboard, and checks which window
 * opens, what Escape and Enter do, and what each entry leaves on the game manager. Every test
 * starts its own MenuHost, with a FakeBackend where the online entries must be present, and seeds
 * coins or preferences before the menu reads them. Later parts follow the stake into a match, load
 * the menu scene again to see what survives, and check the rate prompt's counter.
 */
using Dicewyn.Engine;
using Dicewyn.Engine.Prefs;
using Dicewyn.Game.Core;
using Dicewyn.Game.Tests.Fakes;
using Xunit;

namespace Dicewyn.Game.Tests.Menu;

public sealed class MenuFlowTests
{
    /// <summary>
    /// Two entries lead to the same PlayerInfoWindow, and each must open it by itself.
    /// </summary>
    public static TheoryData<string, string> Windows => new()
    {
        // entry, the window it opens
        { "MenuCanvas/Main/SettingsButton", "SettingsWindow" },
        { "MenuCanvas/Main/ProfileButton", "PlayerInfoWindow" },
        { "MenuCanvas/Header/PlayerAvatar", "PlayerInfoWindow" },
        { "MenuCanvas/Main/ThemesButton", "ThemesWindow" },
        { "MenuCanvas/Main/SwitchUserButton", "SwitchUserDialog" },
        { "MenuCanvas/Main/QuitButton", "QuitDialog" },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Each_entry_opens_its_window_and_Escape_closes_it_again(string entry, string window)
    {
        using var menu = MenuHost.Start();
        menu.Click(entry);
        Assert.True(menu.Active(window), window + " did not open");
        menu.Key("Escape");
        Assert.False(menu.Active(window), window + " did not close");
        Assert.Equal("MenuScene", menu.Scene);
        // Escape is also the key that asks about quitting, so closing a window with it must not
        // count as a request to quit.
        Assert.False(menu.Get(() => menu.Host.World.QuitRequested));
    }

    [Fact]
    public void The_play_entries_open_the_configuration_for_their_kind_of_match()
    {
        using var menu = MenuHost.Start(backend: new FakeBackend());
        menu.Click("MenuCanvas/Main/PlayOnlineButton");
        Assert.True(menu.Active("GameConfiguration"));
        Assert.Equal("Online match", menu.Text("GameConfiguration/Panel/Title"));
        Assert.False(menu.Manager.offlineMode);
        Assert.False(menu.Manager.roomOwner);
        Assert.Equal(MyGameType.TwoPlayer, menu.Manager.type);
        // The main column is hidden behind the configuration and has to return when that is left.
        Assert.False(menu.Active("MenuCanvas/Main"));

        // Escape leaves the screen, back to the menu.
        menu.Key("Escape");
        Assert.False(menu.Active("GameConfiguration"));
        Assert.True(menu.Active("MenuCanvas/Main"));

        menu.Click("MenuCanvas/Main/PlayOfflineButton");
        Assert.Equal("Offline match", menu.Text("GameConfiguration/Panel/Title"));
        Assert.True(menu.Manager.offlineMode);
        // Offline there is no other owner, so the local player takes that role.
        Assert.True(menu.Manager.roomOwner);

        // Any other mode index leaves everything as it is.
        menu.Click("GameConfiguration/BackButton");
        // An index outside the known modes must return without opening anything, not fall back to
        // a default.
        menu.Do(() => menu.Menu.ShowGameConfiguration(3));
        Assert.False(menu.Active("GameConfiguration"));
    }

    [Fact]
    public void Entries_of_screens_still_to_come_are_hidden_and_offline_hides_online_play()
    {
        using var online = MenuHost.Start(backend: new FakeBackend());
        foreach (var hidden in new[] { "VideoButton", "FacebookLinkButton" })
        {
            Assert.False(online.Active("MenuCanvas/Main/" + hidden), hidden + " is shown");
        }
        Assert.True(online.Active("MenuCanvas/Main/PlayOnlineButton"));
        Assert.True(online.Active("MenuCanvas/Main/FriendsButton"));
        Assert.True(online.Active("MenuCanvas/Main/PrivateRoomButton"));
        // Ends the first menu before the second starts. The using declaration disposes it once
        // more at the end of the method, so Dispose has to tolerate a second call.
        online.Dispose();

        using var offline = MenuHost.Start();
        // Without a backend the online entries disappear from the menu, while offline play stays.
        Assert.False(offline.Active("MenuCanvas/Main/PlayOnlineButton"));
        Assert.False(offline.Active("MenuCanvas/Main/FriendsButton"));
        Assert.True(offline.Active("MenuCanvas/Main/PlayOfflineButton"));
    }

    [Fact]
    public void Online_play_without_the_server_opens_the_connection_lost_dialog()
    {
        using var menu = MenuHost.Start(backend: new FakeBackend());
        // Replaced after the menu has started, so the entry is still visible and the check made at
        // the click is what fails.
        menu.Do(() => GameManager.Instance.reachability = () => false);
        menu.Click("MenuCanvas/Main/PlayOnlineButton");
        Assert.False(menu.Active("GameConfiguration"));
        Assert.True(menu.Active("ConnectionLost/Canvas"));
    }

    [Fact]
    public void Escape_in_the_menu_asks_before_quitting_and_Enter_quits()
    {
        using var menu = MenuHost.Start();
        menu.Key("Escape");
        Assert.True(menu.Active("QuitDialog"));
        // Escape only asks; the quit request comes with Enter, the dialog's confirmation.
        Assert.False(menu.Get(() => menu.Host.World.QuitRequested));
        menu.Key("Enter");
        Assert.True(menu.Get(() => menu.Host.World.QuitRequested));
    }

    [Fact]
    public void The_keyboard_alone_reaches_an_entry_and_presses_it()
    {
        using var menu = MenuHost.Start();
        // The avatar in the header first; down reaches the column of extras, then the play entry.
        menu.Key("Tab");
        // Selection is checked after each key, so a changed layout shows at which step the path
        // breaks.
        Assert.True(menu.Get(() => menu.Host.Client.Get<Engine.UI.Button>("MenuCanvas/Header/PlayerAvatar").isSelected));
        menu.Key("Down");
        Assert.True(menu.Get(() => menu.Host.Client.Get<Engine.UI.Button>("MenuCanvas/Main/FortuneWheelButton").isSelected));
        menu.Key("Down");
        Assert.True(menu.Get(() => menu.Host.Client.Get<Engine.UI.Button>("MenuCanvas/Main/PlayOfflineButton").isSelected));
        menu.Key("Enter");
        Assert.True(menu.Active("GameConfiguration"));
    }

    [Fact]
    public void The_stake_arrows_stop_at_both_ends_of_the_stake_table()
    {
        using var menu = MenuHost.Start();
        menu.Click("MenuCanvas/Main/PlayOfflineButton");
        Assert.Equal("500", menu.Text("GameConfiguration/Panel/StakeText"));
        Assert.False(menu.Get(() => menu.Host.Client.Get<Engine.UI.Button>("GameConfiguration/Panel/StakePrev").interactable));
        // Two calls more than the table has entries, made on the method itself, so the limit must
        // hold without the disabled arrow.
        for (var i = 0; i < StaticStrings.bidValues.Count + 2; i++)
        {
            menu.Do(() => menu.Host.Client.Get<Dicewyn.Game.Menu.GameConfigrationController>("GameConfiguration").IncreaseBid());
        }
        Assert.Equal("10000", menu.Text("GameConfiguration/Panel/StakeText"));
        Assert.False(menu.Get(() => menu.Host.Client.Get<Engine.UI.Button>("GameConfiguration/Panel/StakeNext").interactable));
        menu.Click("GameConfiguration/Panel/StakePrev");
        Assert.Equal("5000", menu.Text("GameConfiguration/Panel/StakeText"));
    }

    /// <summary>
    /// Below 500 an offline match costs nothing, so a player without coins can still play. At
    /// exactly 500 the stake applies and empties the balance.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(499, 0)]
    [InlineData(500, 500)]
    public void The_offline_entry_plays_for_free_below_the_smallest_stake(int coins, int stake)
    {
        using var menu = MenuHost.Start(coins);
        menu.Click("MenuCanvas/Main/PlayOfflineButton");
        menu.Click("GameConfiguration/Panel/PlayButton");
        Assert.False(menu.Active("SharedDialog"));
        Assert.Equal(stake, menu.Manager.payoutCoins);
        menu.Host.WaitFor(() => Engine.Scenes.SceneManager.GetActiveScene().name == "GameScene", 10, "the match");
        // The stake is taken as the match starts, so the balance is read after a second of it.
        menu.Host.RunFor(1);
        Assert.Equal(coins - stake, menu.Get(Dicewyn.Game.Account.MyPlayerData.GetCoins));
    }

    [Fact]
    public void A_stake_the_balance_does_not_cover_shows_the_coins_notice()
    {
        // 600 coins cover the first stake but not the next one, 1000. A balance under 500 would
        // not do, since the offline match would then be free.
        using var menu = MenuHost.Start(600);
        menu.Click("MenuCanvas/Main/PlayOfflineButton");
        menu.Click("GameConfiguration/Panel/StakeNext");
        menu.Click("GameConfiguration/Panel/PlayButton");
        Assert.True(menu.Active("SharedDialog"));
        Assert.Equal("You don't have enough coins for this stake", menu.Text("SharedDialog/Panel/Message"));
        // The configuration stays open beneath the notice, so a lower stake can be chosen.
        Assert.True(menu.Active("GameConfiguration"));
        menu.Key("Enter");
        Assert.False(menu.Active("SharedDialog"));
    }

    [Fact]
    public void The_shared_dialog_is_made_once_and_outlives_every_visit_of_the_menu()
    {
        using var menu = MenuHost.Start();
        var first = menu.Get(() => Dicewyn.Game.Menu.DialogGUIController.instance);
        Assert.NotNull(first);
        // Loading the scene again would make a second dialog if the first were not kept and
        // reused.
        menu.Do(() => Engine.Scenes.SceneManager.LoadScene("MenuScene"));
        menu.Host.RunFor(0.5);
        Assert.Same(first, menu.Get(() => Dicewyn.Game.Menu.DialogGUIController.instance));
        // Inactive objects are included so that the dialog is found while hidden.
        Assert.Same(first!.gameObject, menu.Get(() => GameObject.Find("SharedDialog", includeInactive: true)));
        Assert.Same(first!.window, menu.Manager.dialog);
    }

    /// <summary>
    /// A prompt comes when the stored count is a multiple of 8, and the count then moves on by one:
    /// 8 becomes 9. Without that step, each return to the menu would ask again until another game
    /// was played. At 7 the count is left alone.
    /// </summary>
    [Theory]
    [InlineData(false, 0, false, 0)]
    [InlineData(true, 7, false, 7)]
    [InlineData(true, 8, true, 9)]
    [InlineData(true, 16, true, 17)]
    public void The_rate_prompt_comes_every_eighth_game_until_rated(bool stored, int played, bool shown, int after)
    {
        using var menu = MenuHost.Start(prefs: () =>
        {
            if (stored)
            {
                PlayerPrefs.SetInt("GamesPlayed", played);
            }
        });
        Assert.Equal(shown, menu.Active("RateWindow"));
        // With nothing stored, the expected count is 1 and the row's last value is not used.
        Assert.Equal(stored ? after : 1, menu.Get(() => PlayerPrefs.GetInt("GamesPlayed", 1)));
    }

    [Fact]
    public void After_rating_the_prompt_never_comes_again()
    {
        using var menu = MenuHost.Start(prefs: () => PlayerPrefs.SetInt("GamesPlayed", 8));
        menu.Click("RateWindow/Panel/RateButton");
        Assert.Equal(1, menu.Get(() => PlayerPrefs.GetInt("GameRated", 0)));
        menu.Do(() =>
        {
            // 16 would bring the prompt for an unrated game, so its absence below is due to the
            // stored rating.
            PlayerPrefs.SetInt("GamesPlayed", 16);
            Engine.Scenes.SceneManager.LoadScene("MenuScene");
        });
        // Gives the reloaded menu time to start; checked earlier, the window could be missing
        // merely because nothing had run yet.
        menu.Host.RunFor(0.5);
        Assert.False(menu.Active("RateWindow"));
    }

    [Fact]
    public void The_menu_publishes_its_objects_and_shows_the_player()
    {
        using var menu = MenuHost.Start(15_000_000);
        var gm = menu.Manager;
        // Other code reaches the menu through these manager fields, so they must point to the
        // objects of the running scene, not merely be set.
        Assert.Same(menu.Menu, gm.initMenuScript);
        Assert.NotNull(gm.dialog);
        Assert.NotNull(gm.MatchPlayersCanvas);
        Assert.NotNull(gm.backButtonMatchPlayers);
        Assert.Same(menu.Get(() => menu.Host.Client.Get<Engine.UI.Text>("MenuCanvas/Header/CoinsText")), gm.coinsTextMenu);
        Assert.Equal(gm.nameMy, menu.Text("MenuCanvas/Header/PlayerName"));
        Assert.Equal("15 000 000", menu.Text("MenuCanvas/Header/CoinsText"));
        Assert.NotNull(menu.Get(() => GameObject.Find(StaticGameVariablesController.ObjectName)));
    }
}
