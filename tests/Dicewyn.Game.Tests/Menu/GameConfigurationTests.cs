/*
 * Exercises the screen where a match is configured, together with the private-room dialogs and the
 * waiting screen behind it. Most tests click through a hosted menu and compare what is shown with
 * the values on the game manager, since the two are updated at different moments. A FakeBackend is
 * passed wherever an online entry is needed. Room codes and the shared text are checked without a
 * menu, and the waiting screen is driven by setting the game type and calling reset.
 */
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Dicewyn.Game.Menu;
using Dicewyn.Game.Online;
using Dicewyn.Game.Platform;
using Dicewyn.Game.Tests.Fakes;
using Xunit;

namespace Dicewyn.Game.Tests.Menu;

public sealed class GameConfigurationTests
{
    private const string Panel = "GameConfiguration/Panel/";

    /// <summary>
    /// Reads the button inside the menu's world through Get, as the other checks on live objects
    /// do.
    /// </summary>
    private static bool Usable(MenuHost menu, string path) => menu.Get(() => menu.Host.Client.Get<Button>(path).interactable);

    private static GameConfigrationController Screen(MenuHost menu) => menu.Host.Client.Get<GameConfigrationController>("GameConfiguration");

    [Fact]
    public void The_stake_arrows_stop_at_500_and_10000_and_hiding_resets_only_the_label()
    {
        using var menu = MenuHost.Start(backend: new FakeBackend());
        menu.Click("MenuCanvas/Main/PlayOnlineButton");
        Assert.Equal("500", menu.Text(Panel + "StakeText"));
        Assert.Equal(500, menu.Manager.payoutCoins);
        Assert.False(Usable(menu, Panel + "StakePrev"));

        // Six presses go from the first stake to the last, index 6.
        for (var press = 0; press < 6; press++)
        {
            menu.Click(Panel + "StakeNext");
        }
        Assert.Equal("10000", menu.Text(Panel + "StakeText"));
        Assert.False(Usable(menu, Panel + "StakeNext"));
        // Calls the method past the disabled arrow, so its own upper limit is what keeps the index
        // at 6.
        menu.Do(() => Screen(menu).IncreaseBid());
        Assert.Equal(10000, menu.Manager.payoutCoins);
        Assert.Equal(6, menu.Get(() => Screen(menu).currentBidIndex));

        menu.Click(Panel + "StakePrev");
        Assert.Equal(5000, menu.Manager.payoutCoins);
        menu.Click("GameConfiguration/BackButton");
        // Hiding puts the label back to 500 while the manager keeps 5000. The chosen stake is
        // therefore still readable after the screen has gone, and only the next showing resets it.
        Assert.Equal("500", menu.Get(() => menu.Menu.configuration!.bidText!.text));
        Assert.Equal(5000, menu.Manager.payoutCoins);
        menu.Click("MenuCanvas/Main/PlayOnlineButton");
        Assert.Equal(500, menu.Manager.payoutCoins);
        Assert.False(Usable(menu, Panel + "StakePrev"));
    }

    [Fact]
    public void The_toggles_choose_rule_set_and_players_and_each_showing_starts_from_classic_for_two()
    {
        using var menu = MenuHost.Start(backend: new FakeBackend());
        menu.Click("MenuCanvas/Main/PlayOnlineButton");
        menu.Click(Panel + "Modes/MasterToggle");
        menu.Click(Panel + "Players/FourPlayersToggle");
        Assert.Equal(MyGameMode.Master, menu.Manager.mode);
        Assert.Equal(MyGameType.FourPlayer, menu.Manager.type);
        // The toggles of a group exclude each other: choosing Master has switched Classic off.
        Assert.False(menu.Get(() => menu.Host.Client.Get<Toggle>(Panel + "Modes/ClassicToggle").isOn));

        menu.Click("GameConfiguration/BackButton");
        menu.Click("MenuCanvas/Main/PlayOnlineButton");
        // Unlike the stake label, the rule set and player count are checked after the next
        // showing, where both the manager and the toggles must be back at their defaults.
        Assert.Equal(MyGameMode.Classic, menu.Manager.mode);
        Assert.Equal(MyGameType.TwoPlayer, menu.Manager.type);
        Assert.True(menu.Get(() => menu.Host.Client.Get<Toggle>(Panel + "Modes/ClassicToggle").isOn));
        Assert.True(menu.Get(() => menu.Host.Client.Get<Toggle>(Panel + "Players/TwoPlayersToggle").isOn));
        Assert.False(menu.Get(() => menu.Host.Client.Get<Toggle>(Panel + "Players/FourPlayersToggle").isOn));
        Assert.True(menu.Active(Panel + "PlayButton"));
        Assert.False(menu.Active(Panel + "PrivateRoomJoin"));
    }

    [Fact]
    public void The_private_screen_offers_create_and_join_instead_of_play_and_keeps_its_type()
    {
        using var menu = MenuHost.Start(backend: new FakeBackend());
        menu.Click("MenuCanvas/Main/PrivateRoomButton");
        Assert.Equal("Private room", menu.Text(Panel + "Title"));
        Assert.False(menu.Active(Panel + "PlayButton"));
        // The player toggles are hidden here, so nothing on the screen can replace the Private
        // type.
        Assert.False(menu.Active(Panel + "Players"));
        Assert.True(menu.Active(Panel + "PrivateRoomJoin/CreateRoomButton"));
        Assert.True(menu.Active(Panel + "PrivateRoomJoin/JoinByCodeButton"));
        menu.Click(Panel + "Modes/QuickToggle");
        Assert.Equal(MyGameType.Private, menu.Manager.type);
        Assert.Equal(MyGameMode.Quick, menu.Manager.mode);
        menu.Click("GameConfiguration/BackButton");
        // Leaving the screen must not reset the type either.
        Assert.Equal(MyGameType.Private, menu.Manager.type);
    }

    [Theory]
    [InlineData(1000, true)]
    [InlineData(999, false)]
    public void Exactly_the_stake_may_start_and_one_coin_less_shows_the_coins_dialog(int coins, bool starts)
    {
        using var menu = MenuHost.Start(coins);
        menu.Click("MenuCanvas/Main/PlayOfflineButton");
        // One step up sets the stake to 1000: 1000 coins just cover it, 999 do not.
        menu.Click(Panel + "StakeNext");
        menu.Click(Panel + "PlayButton");
        // The two outcomes are opposites: either the dialog appears over the configuration, or
        // both are gone and the match begins.
        Assert.Equal(!starts, menu.Active("SharedDialog"));
        Assert.Equal(!starts, menu.Active("GameConfiguration"));
        if (!starts)
        {
            Assert.Equal(GameConfigrationController.NotEnoughCoins, menu.Text("SharedDialog/Panel/Message"));
            return;
        }
        menu.Host.WaitFor(() => Engine.Scenes.SceneManager.GetActiveScene().name == "GameScene", 10, "the match");
    }

    /// <summary>
    /// The last two rows have eight characters but not eight digits, so a length check alone would
    /// let them through. Leading zeros count as digits, so the code has to be handled as text.
    /// </summary>
    public static TheoryData<string, bool> TypedCodes => new()
    {
        { "1234567", false },
        { "01234567", true },
        { "00000000", true },
        { "-1234567", false },
        { "1234567a", false },
    };

    [Theory]
    [MemberData(nameof(TypedCodes))]
    public void The_join_button_is_usable_at_the_eighth_digit_only(string typed, bool usable)
    {
        using var menu = MenuHost.Start(backend: new FakeBackend());
        menu.Click("MenuCanvas/Main/PrivateRoomButton");
        menu.Click(Panel + "PrivateRoomJoin/JoinByCodeButton");
        Assert.True(menu.Active("EnterCodeDialog"));
        Assert.False(Usable(menu, "EnterCodeDialog/Panel/JoinButton"));
        // An untouched dialog shows no hint although its button is disabled; the hint appears once
        // something incomplete has been typed.
        Assert.False(menu.Active("EnterCodeDialog/Panel/ConfirmationText"));

        menu.Host.Client.Type("EnterCodeDialog/Panel/CodeInput", typed);
        menu.Host.RunFor(0.1);
        Assert.Equal(usable, Usable(menu, "EnterCodeDialog/Panel/JoinButton"));
        Assert.Equal(!usable, menu.Active("EnterCodeDialog/Panel/ConfirmationText"));

        // Shown again, the dialog starts empty.
        menu.Key("Escape");
        menu.Click(Panel + "PrivateRoomJoin/JoinByCodeButton");
        Assert.Equal("", menu.Get(() => menu.Host.Client.Get<InputField>("EnterCodeDialog/Panel/CodeInput").text));
        Assert.False(Usable(menu, "EnterCodeDialog/Panel/JoinButton"));
    }

    [Fact]
    public void Codes_are_eight_digits_from_the_whole_range_and_only_such_codes_are_valid()
    {
        var codes = Enumerable.Range(0, 2000).Select(_ => PrivateRoomCode.New()).ToList();
        Assert.All(codes, code => Assert.True(PrivateRoomCode.IsValid(code), code));
        // Roughly one code in ten should begin with 0 if the whole range is used, so 2000 draws
        // without any would mean that numbers below 10,000,000 are left out or lose their zeros.
        Assert.Contains(codes, code => code[0] == '0');
        // With 100 million possible codes, 2000 even draws give about 0.02 expected repeats, so
        // the allowance is generous.
        Assert.True(codes.Distinct(StringComparer.Ordinal).Count() > 1990);
        // The full-width digits count as digits for char.IsDigit, so the validity check has to be
        // limited to 0 to 9. Null must give false and not throw.
        foreach (var bad in new[] { null, "", "1234567", "123456789", "1234 567", "１２３４５６７８", "abcdefgh" })
        {
            Assert.False(PrivateRoomCode.IsValid(bad), bad);
        }
    }

    [Fact]
    public void The_shared_text_carries_the_code_and_the_store_link()
    {
        Assert.Equal(
            "Join me in Dicewyn. My PRIVATE ROOM CODE is: 12345678\n\nDownload Dicewyn from: " + StaticStrings.StoreLink,
            ControlAvatars.ShareText("12345678"));
    }

    [Fact]
    public void A_four_player_search_after_a_two_player_one_shows_all_three_waiting_marks_again()
    {
        using var menu = MenuHost.Start(backend: new FakeBackend());
        // Reads the marks afresh at each call, one per opponent.
        bool[] Marks() => menu.Get(() => GameManager.Instance.controlAvatars!.OppoProgressBar.Select(m => m!.activeSelf).ToArray());
        menu.Do(() =>
        {
            GameManager.Instance.type = MyGameType.TwoPlayer;
            GameManager.Instance.controlAvatars!.reset();
        });
        // Two players leave one opponent to wait for, so reset hides the other two marks; the next
        // reset has to show them again.
        Assert.Equal([true, false, false], Marks());
        Assert.False(menu.Active("MatchPlayersCanvas/RoomCode"));
        menu.Do(() =>
        {
            GameManager.Instance.type = MyGameType.FourPlayer;
            GameManager.Instance.controlAvatars!.reset();
        });
        Assert.Equal([true, true, true], Marks());
        Assert.Equal(4, menu.Manager.requiredPlayers);
        menu.Do(() =>
        {
            GameManager.Instance.type = MyGameType.Private;
            GameManager.Instance.JoinedByID = false;
            GameManager.Instance.controlAvatars!.reset();
        });
        // A newly created room has no code yet, and the start button stays disabled meanwhile.
        Assert.Equal("Fetching...", menu.Text("MatchPlayersCanvas/RoomCode/Code"));
        Assert.False(Usable(menu, "MatchPlayersCanvas/StartPrivateButton"));
    }

    [Fact]
    public void Share_hands_the_shown_code_to_the_share_sheet_once_the_room_exists_and_shows_where_it_went()
    {
        var sheet = new RecordingShareSheet("Copied to the clipboard");
        // The prefs callback serves here to install the recording share sheet.
        using var menu = MenuHost.Start(backend: new FakeBackend(), prefs: () => PlatformPlugins.Current.ShareSheet = sheet);
        menu.Do(() =>
        {
            GameManager.Instance.type = MyGameType.Private;
            GameManager.Instance.JoinedByID = false;
            GameManager.Instance.controlAvatars!.reset();
        });
        menu.Click("MatchPlayersCanvas/RoomCode/ShareButton");
        // Before updateRoomID has delivered a code, pressing Share must send nothing.
        Assert.Empty(sheet.Shared);

        menu.Do(() => GameManager.Instance.controlAvatars!.updateRoomID("01234567"));
        menu.Click("MatchPlayersCanvas/RoomCode/ShareButton");
        var shared = Assert.Single(sheet.Shared);
        Assert.Equal(ControlAvatars.ShareText("01234567"), shared.Text);
        Assert.Equal("Share via", shared.Subject);
        Assert.False(shared.Screenshot);
        // The notice is the text handed to the recording sheet above, so the screen shows the
        // sheet's own answer.
        Assert.Equal("Copied to the clipboard", menu.Text("MatchPlayersCanvas/ShareNotice"));
        // updateRoomID also stores the code on the manager, with its leading zero kept.
        Assert.Equal("01234567", menu.Manager.privateRoomID);
    }
}
