using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.Device;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.Scenes;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Match;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Menu;

/// <summary>
/// The main menu: publishes its objects into the shared state, shows the player, runs the entries
/// (online and offline play, rename, settings, profile, themes, rate prompt, switch user) and makes
/// Escape close the top window, leave a screen, or ask before quitting.
/// </summary>
public sealed class InitMenuScript : Behaviour
{
    public const string GamesPlayedKey = "GamesPlayed";
    public const string GameRatedKey = "GameRated";
    public const string GuestPlayerNameKey = "GuestPlayerName";
    public const int RatePromptEvery = 8;
    public const int CheatCoins = 1_000_000;

    public GameObject? rateWindow;
    public Text? FacebookLinkReward, rewardDialogText, videoRewardText;
    public GameObject? FacebookLinkButton;
    public Account.EditProfileController? profileEditor;
    public Text? playerName;
    public Image? playerAvatar;
    public GameObject? matchPlayer, backButtonMatchPlayers, MatchPlayersCanvas;
    public GameObject? menuCanvas, tablesCanvas, gameTitle;
    public GameObject? changeDialog;
    public InputField? inputNewName;
    public Text? tooShortText;
    public Text? coinsText, coinsTextShop;
    public GameObject? TheMillButton;
    public GameObject? dialog;
    public GameObject? GameConfigurationScreen;
    public GameObject? FourPlayerMenuButton;

    // Windows of this menu beyond the Part's list: settings, profile, themes and the confirmations.
    public GameObject? settingsWindow, themesWindow, switchUserDialog, quitDialog;
    public PlayerInfoController? playerInfo;
    public GameConfigrationController? configuration;
    public GameObject? fortuneWheelWindow, shopWindow;

    /// <summary>The friends screen.</summary>
    public Account.FacebookFriendsMenu? fbFriendsMenu;

    protected override void OnEnable() => Engine.Input.Input.back += Back;

    protected override void OnDisable() => Engine.Input.Input.back -= Back;

    protected override void Start()
    {
        var gm = GameManager.Instance;
        SoundSetting.Apply();
        SetText(FacebookLinkReward, "+ " + Number(StaticStrings.CoinsForLinkToFacebook));
        if (!FourPlayerModeEnabled)
        {
            FourPlayerMenuButton?.SetActive(false);
        }
        gm.FacebookLinkButton = FacebookLinkButton;
        gm.dialog = dialog;
        SetText(videoRewardText, "+" + Number(StaticStrings.rewardForVideoAd));
        gm.tablesCanvas = tablesCanvas;
        gm.matchPlayerObject = matchPlayer;
        gm.backButtonMatchPlayers = backButtonMatchPlayers;
        SetText(playerName, gm.nameMy ?? string.Empty);
        gm.MatchPlayersCanvas = MatchPlayersCanvas;
        if (string.Equals(PlayerPrefs.GetString(MyPlayerData.LoggedTypeKey, ""), "Facebook", StringComparison.Ordinal))
        {
            FacebookLinkButton?.SetActive(false);
        }
        if (gm.avatarMy is { } avatar && playerAvatar is not null)
        {
            playerAvatar.sprite = avatar;
        }
        gm.avatarMenu = playerAvatar;
        gm.nameMenu = playerName;
        gm.coinsTextMenu = coinsText;
        gm.coinsTextShop = coinsTextShop;
        gm.initMenuScript = this;
        gm.facebookFriendsMenu = fbFriendsMenu;
        // The block list hides blocked players' bubbles in the next match.
        if (HasServer)
        {
            gm.playfabManager?.RefreshBlockedList();
        }
        SetText(rewardDialogText, "1 Video = " + Number(StaticStrings.rewardForVideoAd) + " Coins");
        Log.Info("Load ad menu");
        // Matches started from here come back here.
        GameGUIController.ReturnScene = Scenes.GameScenes.MenuScene;
        ShowRatePrompt();
        // The banner keeps to the screen's top edge in the menus, and is hidden in a match.
        if (Ads.AdsController.instance is { HasBanner: false } ads)
        {
            ads.RequestBanner();
        }
    }

    /// <summary>True when the program runs with a server to play on.</summary>
    public static bool HasServer => GameManager.Instance.backendService is not null;

    /// <summary>True when the host has an ad network to fill the video button.</summary>
    public static bool HasAds => PlatformPlugins.Current.Ads is not null || PlatformPlugins.Current.VideoAds is not null;

    public void RateApp()
    {
        PlayerPrefs.SetInt(GameRatedKey, 1);
        PlayerPrefs.Save();
        WindowTransitionController.Hide(rateWindow);
        Application.OpenURL(StaticStrings.StoreLink);
    }

    public void QuitApp()
    {
        PlayerPrefs.SetInt(GameRatedKey, 1);
        PlayerPrefs.Save();
        Application.Quit();
    }

    public void LinkToFacebook() => GameManager.Instance.facebookManager?.FBLinkAccount();

    /// <summary>Opens the configuration screen for the offline (0), online (1) or private-room (2) entry.</summary>
    public void ShowGameConfiguration(int index)
    {
        var gm = GameManager.Instance;
        if (index is < 0 or > 2)
        {
            return;
        }
        if (index > 0 && !gm.IsReachable())
        {
            gm.connectionLost?.showDialog();
            return;
        }
        gm.offlineMode = index == 0;
        gm.roomOwner = index == 0;
        gm.type = index == 2 ? MyGameType.Private : MyGameType.TwoPlayer;
        configuration?.Open(offline: index == 0);
        menuCanvas?.SetActive(false);
        gameTitle?.SetActive(false);
    }

    /// <summary>Back from the configuration screen (or the table selection) to the main menu.</summary>
    public void backToMenuFromTableSelect()
    {
        GameManager.Instance.offlineMode = false;
        tablesCanvas?.SetActive(false);
        GameConfigurationScreen?.SetActive(false);
        menuCanvas?.SetActive(true);
        gameTitle?.SetActive(true);
    }

    public void playOffline()
    {
        GameManager.Instance.offlineMode = true;
        GameManager.Instance.roomOwner = true;
        showSelectTableScene(false);
    }

    public void showSelectTableScene(bool challengeFriend)
    {
        var gm = GameManager.Instance;
        if (!challengeFriend)
        {
            gm.inviteFriendActivated = false;
        }
        TheMillButton?.SetActive(!gm.offlineMode);
        menuCanvas?.SetActive(false);
        tablesCanvas?.SetActive(true);
        gameTitle?.SetActive(false);
    }

    public void startQuickGame() => GameManager.Instance.facebookManager?.startRandomGame();

    public void startQuickGameTableNumer(int tableNumer, int fee)
    {
        GameManager.Instance.payoutCoins = fee;
        GameManager.Instance.tableNumber = tableNumer;
        startQuickGame();
    }

    public void setTableNumber()
    {
        if (GameObject.Find("TextTableNumber")?.GetComponent<Text>() is { } label
            && int.TryParse(label.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
        {
            GameManager.Instance.tableNumber = number;
        }
    }

    public void showChangeDialog()
    {
        if (inputNewName is not null)
        {
            inputNewName.text = GameManager.Instance.nameMy ?? string.Empty;
        }
        tooShortText?.gameObject.SetActive(false);
        changeDialog?.SetActive(true);
        inputNewName?.ActivateInputField();
        inputNewName?.SelectAll();
    }

    public void closeChangeDialog() => WindowTransitionController.Hide(changeDialog);

    /// <summary>Renames the player, or pays the cheat phrase's coins; a refused name keeps the dialog open with the reason.</summary>
    public void changeUserName()
    {
        Log.Info("Change Nickname");
        var (verdict, name) = RenameRule.Check(inputNewName?.text);
        switch (verdict)
        {
            case RenameVerdict.CheatPhrase:
                MyPlayerDataCoins.addCoinsRequest(CheatCoins);
                closeChangeDialog();
                return;
            case RenameVerdict.Accepted:
                break;
            default:
                if (tooShortText is not null)
                {
                    tooShortText.text = RenameRule.Message(verdict);
                    tooShortText.gameObject.SetActive(true);
                }
                return;
        }
        closeChangeDialog();
        var gm = GameManager.Instance;
        if (gm.backendService is not { } backend)
        {
            // Without a server the name is this device's alone.
            AdoptName(name);
            return;
        }
        var id = gm.playfabManager?.PlayFabId ?? gm.PlayFabId ?? string.Empty;
        backend.UpdateTitleDisplayName(new UpdateTitleDisplayNameRequest(id),
            _ => backend.UpdateUserData(
                new UpdateUserDataRequest(new Dictionary<string, string>(StringComparer.Ordinal) { [MyPlayerData.PlayerName] = name }, UserDataPermission.Public),
                () =>
                {
                    Log.Info("Data updated successfull ");
                    Log.Info("Title Display name updated successfully");
                    AdoptName(name);
                },
                error => Log.Info("Data updated error " + error.Message)),
            error => Log.Info("Title Display name updated error: " + error.Code));
    }

    public void ShowSettings() => settingsWindow?.SetActive(true);

    public void ShowProfile() => playerInfo?.ShowPlayerInfo(0);

    public void ShowThemes() => themesWindow?.SetActive(true);

    public void ShowFortuneWheel() => fortuneWheelWindow?.SetActive(true);

    public void AskSwitchUser() => switchUserDialog?.SetActive(true);

    public void AskQuit() => quitDialog?.SetActive(true);

    /// <summary>
    /// Signs out: the managers and the connection-lost dialog go, the room connection closes, every
    /// preference but the guest identifier is deleted (so the guest account stays reachable), the
    /// remembered password and notifications are dropped, and the login scene opens.
    /// </summary>
    public void switchUser()
    {
        var gm = GameManager.Instance;
        if (gm.facebookManager is { } social && social)
        {
            social.destroy();
        }
        if (gm.connectionLost is { } lost && lost)
        {
            lost.destroy();
        }
        gm.avatarMy = null;
        // The next player must not sign in with, or be offered the picture of, this one's social account.
        Online.OnlineServices.Current.Social?.LogOut();
        gm.facebookAvatar = null;
        gm.avatarMyUrl = null;
        gm.facebookIDMy = null;
        gm.LinkFbAccount = false;
        if (gm.roomService is { IsConnectedAndReady: true } room)
        {
            room.Disconnect();
        }
        gm.backendService?.SignOut();
        SignOut.ClearPreferences();
        gm.resetAllData();
        gm.logged = false;
        gm.nameMy = null;
        gm.myPlayerData = new MyPlayerData();
        LocalNotification.CancelNotification(SettingsWindowController.ReminderId);
        LocalNotification.ClearNotifications();
        if (gm.playfabManager is { } manager && manager)
        {
            manager.destroy();
        }
        SceneManager.LoadScene(Scenes.GameScenes.LoginSplash);
    }

    /// <summary>The video button: the second network's video when ready, else the controller's own path.</summary>
    public void ShowRewardedAd()
    {
        if (GameManager.Instance.adsController is not { } ads)
        {
            return;
        }
        if (ads.RewardAvaliable())
        {
            ads.ShowVideo(HandleShowResult);
            return;
        }
        ads.ShowRewardedAd();
    }

    public void HandleShowResult(Ads.ShowResult result)
    {
        switch (result)
        {
            case Ads.ShowResult.Failed:
                Log.Error("The ad failed to be shown.");
                break;
            case Ads.ShowResult.Skipped:
                Log.Info("The ad was skipped before reaching the end.");
                break;
            default:
                Ads.AdsController.PayVideoReward();
                break;
        }
    }

    public void TakeScreenshot() => ScreenCapture.CaptureScreenshot("TestScreenshot.png");

    public void showAdStore() => shopWindow?.SetActive(true);

    public void showFacebookFriends() => fbFriendsMenu?.Open();

    private void ShowRatePrompt()
    {
        var played = PlayerPrefs.GetInt(GamesPlayedKey, 1);
        if (played % RatePromptEvery == 0 && PlayerPrefs.GetInt(GameRatedKey, 0) == 0)
        {
            rateWindow?.SetActive(true);
            PlayerPrefs.SetInt(GamesPlayedKey, played + 1);
            PlayerPrefs.Save();
        }
    }

    private void AdoptName(string name)
    {
        PlayerPrefs.SetString(GuestPlayerNameKey, name);
        PlayerPrefs.Save();
        GameManager.Instance.nameMy = name;
        SetText(playerName, name);
    }

    // Escape with no window open: leave the configuration screen, or ask before quitting.
    private void Back()
    {
        if (MatchPlayersCanvas is { activeSelf: true })
        {
            // Searching: Escape cancels the search, when it can still be cancelled.
            if (backButtonMatchPlayers is { activeInHierarchy: true } cancel && cancel.GetComponent<Button>() is { } button)
            {
                button.onClick.Invoke();
            }
            return;
        }
        if (GameConfigurationScreen is { activeSelf: true } || tablesCanvas is { activeSelf: true })
        {
            backToMenuFromTableSelect();
            return;
        }
        AskQuit();
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? label, string text)
    {
        if (label is not null)
        {
            label.text = text;
        }
    }

    // Read through a property: the switch is a build constant.
    private static bool FourPlayerModeEnabled => StaticStrings.isFourPlayerModeEnabled;
}
