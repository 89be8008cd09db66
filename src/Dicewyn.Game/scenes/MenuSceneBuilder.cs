/*
 * Builds the menu scene in code, with one InitMenuScript as the hub: the builder creates widgets,
 * stores those the script needs in its fields, and wires buttons to its methods. Build lays out
 * the header and entries first, then the windows, the ads overlay if missing, the configuration
 * screen and the matchmaking screen. The last two start inactive and are handed to the script so
 * it can open them. Button callbacks run only on a click, so they may refer to screens that are
 * created later in Build.
 */
using System.Globalization;
using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.Scenes;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Dicewyn.Game.Menu;
using Dicewyn.Game.Online;
using static Dicewyn.Game.Scenes.OnlineWidgets;

namespace Dicewyn.Game.Scenes;

/// <summary>
/// "MenuScene": the header with the player and the coins, the main entries (online and offline
/// play, and the entries of screens still to come, hidden until they exist), the settings, profile,
/// themes and switch-user entries, their windows, the match configuration and the matchmaking screen.
/// </summary>
public static class MenuSceneBuilder
{
    /// <summary>Builds the scene's objects.</summary>
    public static void Build(Scene scene)
    {
        // The parameter is not read; the objects are created through Layer and its children.
        _ = scene;
        var menuRoot = Layer("MenuCanvas", 10);
        Panel(menuRoot, "Background", Center, Vector2.Zero, new Vector2(4000, 4000), Color.white, "background:0");
        var menu = menuRoot.AddComponent<InitMenuScript>();

        var header = Panel(menuRoot, "Header", new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(1200, 110), Color.white, "panel-dark");
        var avatar = Panel(header, "PlayerAvatar", new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(90, 90), Color.white, "avatar:0");
        var avatarButton = avatar.AddComponent<Button>();
        avatarButton.targetGraphic = avatar.GetComponent<Image>();
        // The avatar is a plain panel turned into a button, so its sound and action are added by
        // hand, the sound first.
        avatarButton.onClick.AddListener(ClickSound.Play);
        avatarButton.onClick.AddListener(menu.ShowProfile);
        menu.playerAvatar = avatar.GetComponent<Image>();
        menu.playerName = Label(header, "PlayerName", "", new Vector2(0f, 0.5f), new Vector2(130, 0), new Vector2(560, 60), 34);
        menu.playerName.alignment = TextAnchor.MiddleLeft;
        Panel(header, "CoinIcon", new Vector2(1f, 0.5f), new Vector2(-260, 0), new Vector2(56, 56), Color.white, "coin");
        menu.coinsText = Label(header, "CoinsText", "0", new Vector2(1f, 0.5f), new Vector2(-30, 0), new Vector2(220, 60), 34);
        menu.coinsText.gameObject.AddComponent<UpdateCoinsFrameValue>();
        var canvas = menuRoot.AddChild("Main");
        canvas.transform.Stretch();
        menu.menuCanvas = canvas;
        var title = Label(menuRoot, "GameTitle", "Dicewyn", Center, new Vector2(0, -175), new Vector2(800, 90), 72);
        title.bold = true;
        menu.gameTitle = title.gameObject;
        Vector2[] sparkles = [new(-190, -20), new(175, -30), new(150, 25)];
        for (var i = 0; i < sparkles.Length; i++)
        {
            var sparkle = Panel(title.gameObject, "Sparkle" + i.ToString(CultureInfo.InvariantCulture), Center, sparkles[i], new Vector2(44, 44), Color.white, "glow");
            // The sparkles are decoration lying over the title, so they must not catch pointer
            // clicks.
            sparkle.GetComponent<Image>()!.raycastTarget = false;
            sparkle.AddComponent<MenuEffect>();
        }

        // The main entries, one column; entries of screens still to come stay hidden.
        var y = -80f;
        // Entry moves y down by 92 for each shown entry. Here y goes from -80 to 12, and the row
        // stays reserved even without a server, because the button is hidden only after Entry has
        // returned.
        var online = Entry(canvas, "PlayOnlineButton", "Play online", ref y, () => menu.ShowGameConfiguration(1));
        online.gameObject.SetActive(InitMenuScript.HasServer);
        Entry(canvas, "PlayOfflineButton", "Play offline", ref y, () => menu.ShowGameConfiguration(0), SecondaryColor);
        if (!InitMenuScript.HasServer)
        {
            // At this point y is 104, so the note sits at 74, just under the offline entry at 12.
            // It does not advance y; the server entries that would start at 104 are hidden in this
            // same case.
            Label(canvas, "OfflineNote", "Playing without the server: matches against bots on this computer", Center, new Vector2(0, y - 30), new Vector2(800, 40), 22,
                new Color(1f, 1f, 1f, 0.75f));
        }
        // Needs both its MenuEntries flag and a server. Passing the condition into Entry means a
        // hidden entry takes no row, so the next shown one moves up into its place.
        Entry(canvas, "PrivateRoomButton", "Private room", ref y, () => menu.ShowGameConfiguration(2), SecondaryColor, MenuEntries.PrivateRoom && InitMenuScript.HasServer);
        var friends = Entry(canvas, "FriendsButton", "Friends", ref y, menu.showFacebookFriends, SecondaryColor, MenuEntries.Friends && InitMenuScript.HasServer);
        Label(friends.gameObject, "InviteReward", "", new Vector2(1f, 0.5f), new Vector2(200, 0), new Vector2(220, 40), 22)
            .gameObject.AddComponent<InviteRewardTextScript>();
        // Coins and extras have their own column on the right, so the play column keeps its room.
        var extras = -80f;
        // Uses its own running position, so hiding entries in this column never shifts the play
        // column, and the other way round.
        Entry(canvas, "FortuneWheelButton", "Fortune wheel", ref extras, menu.ShowFortuneWheel, SecondaryColor, MenuEntries.FortuneWheel, ExtrasColumn);
        Entry(canvas, "ShopButton", "Shop", ref extras, menu.showAdStore, SecondaryColor, MenuEntries.Shop && InitMenuScript.HasServer, ExtrasColumn);
        var video = Entry(canvas, "VideoButton", "Free coins", ref extras, menu.ShowRewardedAd, SecondaryColor, MenuEntries.RewardedVideo && InitMenuScript.HasAds, ExtrasColumn);
        menu.videoRewardText = Label(video.gameObject, "Reward", "", new Vector2(1f, 0.5f), new Vector2(-12, 0), new Vector2(80, 40), 22);
        menu.videoRewardText.alignment = TextAnchor.MiddleRight;
        // Continues the play column with y, not extras: with the two entries above shown it lands
        // at 288, and with both hidden at 104.
        var link = Entry(canvas, "FacebookLinkButton", "Link account", ref y, menu.LinkToFacebook, SecondaryColor, MenuEntries.SocialLink && InitMenuScript.HasServer);
        menu.FacebookLinkButton = link.gameObject;
        menu.FacebookLinkReward = Label(link.gameObject, "Reward", "", new Vector2(1f, 0.5f), new Vector2(140, 0), new Vector2(200, 40), 24);

        // The player's own entries, one row along the bottom.
        string[] names = ["SettingsButton", "ProfileButton", "ThemesButton", "SwitchUserButton", "QuitButton"];
        string[] captions = ["Settings", "Profile", "Themes", "Switch user", "Quit"];
        // Read by index together with names and captions, so the three arrays must keep the same
        // order and length; a missing element here would throw while the scene is being built.
        Action[] actions = [menu.ShowSettings, menu.ShowProfile, menu.ShowThemes, menu.AskSwitchUser, menu.AskQuit];
        for (var i = 0; i < names.Length; i++)
        {
            // The offsets run -480, -240, 0, 240, 480, which centres exactly five buttons with 20
            // units between them. Adding a sixth means changing the start as well as the arrays.
            Button(canvas, names[i], captions[i], new Vector2(0.5f, 1f), new Vector2(-480 + i * 240, -40), new Vector2(220, 64), actions[i], SecondaryColor);
        }

        MenuSceneWindows.Build(menu);
        // An existing controller is reused, so building the menu again does not add a second
        // overlay.
        if (Ads.AdsController.instance is null)
        {
            AdsOverlayBuilder.Build();
        }
        BuildConfiguration(menu);
        BuildMatchmakingScreen(menu);
    }

    private const float ExtrasColumn = 450f;

    /// <summary>
    /// Creates one column button at y and returns it, even when hidden, so callers can still attach
    /// labels or keep a reference. The caller owns y and passes the same variable for each entry of
    /// a column.
    /// </summary>
    private static Button Entry(GameObject parent, string name, string caption, ref float y, Action onClick, Color? color = null, bool shown = true, float x = 0f)
    {
        // An x of exactly 0, the default, means the main column and the wider button. The main
        // column then spans -190 to 190 and the extras column 300 to 600, so they do not overlap.
        var button = Button(parent, name, caption, Center, new Vector2(x, y), new Vector2(x == 0f ? 380 : 300, 72), onClick, color);
        button.gameObject.SetActive(shown);
        // The step is the 72 height plus a gap of 20.
        if (shown)
        {
            y += 92;
        }
        return button;
    }

    // Stands in for the configuration screen of rule set, players and stake.
    private static void BuildConfiguration(InitMenuScript menu)
    {
        var screen = Layer("GameConfiguration", 20);
        Panel(screen, "Background", Center, Vector2.Zero, new Vector2(4000, 4000), Color.white, "background:0");
        // The component sits on the screen it controls, and the lines below fill its fields before
        // the screen is handed to the menu.
        var config = screen.AddComponent<GameConfigurationStandIn>();
        config.screen = screen;
        var panel = Panel(screen, "Panel", Center, new Vector2(0, 20), new Vector2(560, 480), Color.white, "panel-dark");
        config.titleText = Label(panel, "Title", "", Center, new Vector2(0, -190), new Vector2(480, 50), 34);
        config.modeText = Label(panel, "ModeText", "", Center, new Vector2(0, -100), new Vector2(260, 50), 30);
        Button(panel, "ModePrev", "<", Center, new Vector2(-190, -100), new Vector2(60, 56), () => config.ChangeMode(-1), SecondaryColor);
        Button(panel, "ModeNext", ">", Center, new Vector2(190, -100), new Vector2(60, 56), () => config.ChangeMode(1), SecondaryColor);
        config.playersText = Label(panel, "PlayersText", "", Center, new Vector2(0, -25), new Vector2(260, 50), 30);
        // Both arrows run the same toggle, so direction does not matter here, unlike the mode and
        // stake arrows, which pass -1 or 1.
        Button(panel, "PlayersPrev", "<", Center, new Vector2(-190, -25), new Vector2(60, 56), config.TogglePlayers, SecondaryColor);
        Button(panel, "PlayersNext", ">", Center, new Vector2(190, -25), new Vector2(60, 56), config.TogglePlayers, SecondaryColor);
        config.stakeText = Label(panel, "StakeText", "", Center, new Vector2(0, 50), new Vector2(260, 50), 30);
        // The stake arrows are kept in fields, unlike the mode arrows, so the component can reach
        // them later.
        config.stakePrev = Button(panel, "StakePrev", "<", Center, new Vector2(-190, 50), new Vector2(60, 56), () => config.ChangeStake(-1), SecondaryColor);
        config.stakeNext = Button(panel, "StakeNext", ">", Center, new Vector2(190, 50), new Vector2(60, 56), () => config.ChangeStake(1), SecondaryColor);
        var play = Button(panel, "PlayButton", "Play", Center, new Vector2(0, 150), new Vector2(320, 70), config.Play);
        // The caption was created inside the button, so it is looked up there to give the
        // component a handle on it.
        config.playText = play.GetComponentInChildren<Text>();
        Button(screen, "BackButton", "Back", new Vector2(0f, 0f), new Vector2(30, 30), new Vector2(160, 60), menu.backToMenuFromTableSelect, SecondaryColor);
        screen.SetActive(false);
        menu.GameConfigurationScreen = screen;
        menu.configuration = config;
    }

    private static void BuildMatchmakingScreen(InitMenuScript menu)
    {
        var canvas = Layer("MatchPlayersCanvas", 50);
        Panel(canvas, "Background", Center, Vector2.Zero, new Vector2(4000, 4000), Color.FromBytes(14, 18, 36, 245));
        // Its Awake registers it as GameManager's controlAvatars, which is how other code finds
        // this screen. Only the fields for a plain search are filled here; ControlAvatars checks
        // the room code and private start fields for null before using them.
        var screen = canvas.AddComponent<ControlAvatars>();
        // This is the object the component itself sits on, so closing the screen also makes the
        // component's object inactive. The delayed long-wait message relies on that to stay hidden
        // after closing.
        screen.matchPlayersCanvas = canvas;
        Label(canvas, "Title", "Looking for players...", Center, new Vector2(0, -250), new Vector2(800, 70), 44);

        var mine = Panel(canvas, "MyAvatar", Center, new Vector2(-360, -40), new Vector2(150, 150), Color.white, "avatar:0");
        var me = canvas.AddComponent<SetMyData>();
        me.avatar = mine.GetComponent<Image>();
        // Replaces the reference held by the shared GameManager, so it points at the screen built
        // last.
        GameManager.Instance.setMyData = me;
        menu.matchPlayer = mine;

        // Three places, matching the fixed length of the arrays in ControlAvatars. A two-player
        // match uses place 0, and reset hides the waiting labels of places 1 and 2.
        for (var place = 0; place < 3; place++)
        {
            // Gives -120, 120 and 360; with the player's own avatar at -360, all four stand 240
            // apart.
            var x = -120 + place * 240;
            var slot = canvas.AddChild("Place" + place.ToString(CultureInfo.InvariantCulture));
            slot.transform.Place(Center, new Vector2(x, 40), new Vector2(170, 170));
            var waiting = Label(slot, "Waiting", "...", Center, Vector2.Zero, new Vector2(160, 160), 60);
            screen.OppoProgressBar[place] = waiting.gameObject;
            var frame = Panel(slot, "Avatar", Center, Vector2.Zero, new Vector2(150, 150), Color.white, "avatar:0");
            screen.OppoAvatar[place] = frame;
            screen.OppoAvatarImage[place] = frame.GetComponent<Image>();
            // Hidden until PlayerJoined shows it for this index; PlayerDisconnected hides it
            // again, and the waiting label stays active throughout.
            frame.SetActive(false);
        }
        // Cancelling hides this button at once but leaves the room only after three seconds, and
        // not if another player is in the room by then. The next reset shows the button again for
        // a non-private match.
        var cancel = Button(canvas, "CancelButton", "Cancel", Center, new Vector2(0, 220), new Vector2(260, 64), screen.cancelMatching, SecondaryColor);
        screen.cancelGameButton = cancel.gameObject;
        me.backButton = cancel.gameObject;
        menu.backButtonMatchPlayers = cancel.gameObject;
        menu.MatchPlayersCanvas = canvas;
        // Comes last, once the children and references are in place; ControlAvatars.reset turns
        // the canvas on again.
        canvas.SetActive(false);
    }
}
