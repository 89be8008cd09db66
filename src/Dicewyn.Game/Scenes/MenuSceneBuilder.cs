/*
 * Puts together the main menu and the screens opened from it, with InitMenuScript as the component
 * that receives the widgets and handles most clicks. Build draws the header and title, stacks the
 * entries in two columns through Entry, then adds the windows, the match configuration and the
 * matchmaking screen. Entry moves a running height by reference, which is how hidden entries leave
 * no gap. BuildConfiguration uses Choice for its toggles and BuildCodeDialog for the room-code
 * window, and reports the finished screen back to the menu. Those further screens sit on layers of
 * their own.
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
        _ = scene;
        var menuRoot = Layer("MenuCanvas", 10);
        Panel(menuRoot, "Background", Center, Vector2.Zero, new Vector2(4000, 4000), Color.white, "background:0");
        // Created before the entries, because their click handlers bind to this instance.
        var menu = menuRoot.AddComponent<InitMenuScript>();

        var header = Panel(menuRoot, "Header", new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(1200, 110), Color.white, "panel-dark");
        var avatar = Panel(header, "PlayerAvatar", new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(90, 90), Color.white, "avatar:0");
        // The avatar is a plain panel turned into a button by hand, so the click sound has to be
        // added here as well.
        var avatarButton = avatar.AddComponent<Button>();
        avatarButton.targetGraphic = avatar.GetComponent<Image>();
        avatarButton.onClick.AddListener(ClickSound.Play);
        avatarButton.onClick.AddListener(menu.ShowProfile);
        menu.playerAvatar = avatar.GetComponent<Image>();
        menu.playerName = Label(header, "PlayerName", "", new Vector2(0f, 0.5f), new Vector2(130, 0), new Vector2(560, 60), 34);
        menu.playerName.alignment = TextAnchor.MiddleLeft;
        Panel(header, "CoinIcon", new Vector2(1f, 0.5f), new Vector2(-260, 0), new Vector2(56, 56), Color.white, "coin");
        menu.coinsText = Label(header, "CoinsText", "0", new Vector2(1f, 0.5f), new Vector2(-30, 0), new Vector2(220, 60), 34);
        menu.coinsText.gameObject.AddComponent<UpdateCoinsFrameValue>();
        // Entries go under this child and not under the root, so hiding menuCanvas removes them
        // while the background and header stay.
        var canvas = menuRoot.AddChild("Main");
        canvas.transform.Stretch();
        menu.menuCanvas = canvas;
        var title = Label(menuRoot, "GameTitle", "Dicewyn", Center, new Vector2(0, -175), new Vector2(800, 90), 72);
        title.bold = true;
        // The title hangs on the root, outside menuCanvas, and so needs its own reference to be
        // hidden.
        menu.gameTitle = title.gameObject;
        // Offsets are measured from the centre of the title, which is also the parent, so the
        // sparkles move and hide with it.
        Vector2[] sparkles = [new(-190, -20), new(175, -30), new(150, 25)];
        for (var i = 0; i < sparkles.Length; i++)
        {
            var sparkle = Panel(title.gameObject, "Sparkle" + i.ToString(CultureInfo.InvariantCulture), Center, sparkles[i], new Vector2(44, 44), Color.white, "glow");
            sparkle.GetComponent<Image>()!.raycastTarget = false;
            sparkle.AddComponent<MenuEffect>();
        }

        // The main entries, one column; entries of screens still to come stay hidden.
        var y = -80f;
        // Entry is told this one is shown, so it uses up its place even when the next line hides
        // it: without a server, Play offline still stands at 12 and not at -80.
        var online = Entry(canvas, "PlayOnlineButton", "Play online", ref y, () => menu.ShowGameConfiguration(1));
        online.gameObject.SetActive(InitMenuScript.HasServer);
        Entry(canvas, "PlayOfflineButton", "Play offline", ref y, () => menu.ShowGameConfiguration(0), SecondaryColor);
        if (!InitMenuScript.HasServer)
        {
            // The height here is already the next free one. After two entries it is 104, which
            // puts the note at 74, just below Play offline, whose lower edge is at 48.
            Label(canvas, "OfflineNote", "Playing without the server: matches against bots on this computer", Center, new Vector2(0, y - 30), new Vector2(800, 40), 22,
                new Color(1f, 1f, 1f, 0.75f));
        }
        // Needs both the menu switch and a server. With both, the button stands at 104; otherwise
        // it is hidden and the height stays as it was for the next entry.
        Entry(canvas, "PrivateRoomButton", "Private room", ref y, () => menu.ShowGameConfiguration(2), SecondaryColor, MenuEntries.PrivateRoom && InitMenuScript.HasServer);
        var friends = Entry(canvas, "FriendsButton", "Friends", ref y, menu.showFacebookFriends, SecondaryColor, MenuEntries.Friends && InitMenuScript.HasServer);
        // A child of the friends button, so it disappears with it and needs no test of its own.
        Label(friends.gameObject, "InviteReward", "", new Vector2(1f, 0.5f), new Vector2(200, 0), new Vector2(220, 40), 22)
            .gameObject.AddComponent<InviteRewardTextScript>();
        // Coins and extras have their own column on the right, so the play column keeps its room.
        var extras = -80f;
        // Has no server condition, unlike the shop below it. The separate running height means
        // entries hidden here do not affect the play column.
        Entry(canvas, "FortuneWheelButton", "Fortune wheel", ref extras, menu.ShowFortuneWheel, SecondaryColor, MenuEntries.FortuneWheel, ExtrasColumn);
        Entry(canvas, "ShopButton", "Shop", ref extras, menu.showAdStore, SecondaryColor, MenuEntries.Shop && InitMenuScript.HasServer, ExtrasColumn);
        // Depends on ads being available instead of on the server.
        var video = Entry(canvas, "VideoButton", "Free coins", ref extras, menu.ShowRewardedAd, SecondaryColor, MenuEntries.RewardedVideo && InitMenuScript.HasAds, ExtrasColumn);
        menu.videoRewardText = Label(video.gameObject, "Reward", "", new Vector2(1f, 0.5f), new Vector2(-12, 0), new Vector2(80, 40), 22);
        menu.videoRewardText.alignment = TextAnchor.MiddleRight;
        // Belongs to the play column again, as it continues with that column's height: 288 when
        // private room and friends are both shown.
        var link = Entry(canvas, "FacebookLinkButton", "Link account", ref y, menu.LinkToFacebook, SecondaryColor, MenuEntries.SocialLink && InitMenuScript.HasServer && Account.FacebookManager.Available);
        menu.FacebookLinkButton = link.gameObject;
        menu.FacebookLinkReward = Label(link.gameObject, "Reward", "", new Vector2(1f, 0.5f), new Vector2(140, 0), new Vector2(200, 40), 24);

        // The player's own entries, one row along the bottom.
        string[] names = ["SettingsButton", "ProfileButton", "ThemesButton", "SwitchUserButton", "QuitButton"];
        string[] captions = ["Settings", "Profile", "Themes", "Switch user", "Quit"];
        // The three arrays are read with one index, so a new entry needs its name, caption and
        // action at the same position in each.
        Action[] actions = [menu.ShowSettings, menu.ShowProfile, menu.ShowThemes, menu.AskSwitchUser, menu.AskQuit];
        for (var i = 0; i < names.Length; i++)
        {
            // Five buttons of 220 at steps of 240 run from -480 to 480, centred with gaps of 20.
            // Another entry would need a new starting offset to stay centred.
            Button(canvas, names[i], captions[i], new Vector2(0.5f, 1f), new Vector2(-480 + i * 240, -40), new Vector2(220, 64), actions[i], SecondaryColor);
        }

        MenuSceneWindows.Build(menu);
        // Runs only if a social manager is still there: the pattern excludes null, and the
        // object's conversion to bool has to hold too. The dialog is built for this scene as well
        // as for the login scene.
        if (GameManager.Instance.facebookManager is { } social && social)
        {
            SocialSignInDialog.Build(social);
        }
        // Guarded by the controller's static instance, so a later visit to the menu does not add a
        // second overlay while one is set.
        if (Ads.AdsController.instance is null)
        {
            AdsOverlayBuilder.Build();
        }
        // Both calls write their screens into fields of the menu, so the menu component must
        // already exist.
        BuildConfiguration(menu);
        MatchmakingScreenBuilder.Build(menu);
    }

    /// <summary>
    /// Horizontal centre of the right column. Its buttons are 300 wide and begin at 300, clear of
    /// the play column, which ends at 190.
    /// </summary>
    private const float ExtrasColumn = 450f;

    /// <summary>
    /// Creates the button at the current height and moves that height on for the next one. The
    /// button is returned even when hidden, so callers can attach labels or keep a reference
    /// without a null test.
    /// </summary>
    private static Button Entry(GameObject parent, string name, string caption, ref float y, Action onClick, Color? color = null, bool shown = true, float x = 0f)
    {
        // The width follows from the column: 380 in the centre, 300 for any other x.
        var button = Button(parent, name, caption, Center, new Vector2(x, y), new Vector2(x == 0f ? 380 : 300, 72), onClick, color);
        button.gameObject.SetActive(shown);
        if (shown)
        {
            // The step is the button's height of 72 plus a gap of 20. Only shown entries take it:
            // from 104, a hidden entry leaves 104 for the next, a shown one leaves 196.
            y += 92;
        }
        return button;
    }

    // The configuration screen: rule set, players, stake, and the start or private-room controls.
    private static void BuildConfiguration(InitMenuScript menu)
    {
        // Layer 20 covers the menu on layer 10 and stays below the code dialog on 30.
        var screen = Layer("GameConfiguration", 20);
        Panel(screen, "Background", Center, Vector2.Zero, new Vector2(4000, 4000), Color.white, "background:0");
        var config = screen.AddComponent<GameConfigrationController>();
        var panel = Panel(screen, "Panel", Center, new Vector2(0, 20), new Vector2(680, 560), Color.white, "panel-dark");
        config.titleText = Label(panel, "Title", "", Center, new Vector2(0, -225), new Vector2(600, 50), 34);

        var modes = panel.AddChild("Modes");
        modes.transform.Place(Center, new Vector2(0, -140), new Vector2(640, 60));
        var modeGroup = modes.AddComponent<ToggleGroup>();
        string[] modeNames = ["Classic", "Quick", "Master"];
        for (var i = 0; i < modeNames.Length; i++)
        {
            // The order of the names decides each toggle's slot in GameModesToggle, so reordering
            // them also changes which mode an index stands for. They sit at -210, 0 and 210.
            config.GameModesToggle[i] = Choice(modes, modeNames[i] + "Toggle", modeNames[i], new Vector2(-210 + i * 210, 0), modeGroup);
        }

        var players = panel.AddChild("Players");
        players.transform.Place(Center, new Vector2(0, -60), new Vector2(640, 60));
        var playerGroup = players.AddComponent<ToggleGroup>();
        // Slot 0 is two players and slot 1 is four; the slot is an index and not the player count.
        config.PlayerSelectionToggle[0] = Choice(players, "TwoPlayersToggle", "2 players", new Vector2(-110, 0), playerGroup);
        config.PlayerSelectionToggle[1] = Choice(players, "FourPlayersToggle", "4 players", new Vector2(110, 0), playerGroup);
        // The row object is kept as well as its toggles, so the choice of players can be switched
        // as a whole.
        config.playerSelection = players;

        Label(panel, "StakeLabel", "Stake", Center, new Vector2(0, 10), new Vector2(260, 40), 24, new Color(1f, 1f, 1f, 0.75f));
        config.bidText = Label(panel, "StakeText", "", Center, new Vector2(0, 55), new Vector2(260, 50), 34);
        config.MinusButton = Button(panel, "StakePrev", "-", Center, new Vector2(-190, 55), new Vector2(70, 60), config.DecreaseBid, SecondaryColor);
        config.PlusButton = Button(panel, "StakeNext", "+", Center, new Vector2(190, 55), new Vector2(70, 60), config.IncreaseBid, SecondaryColor);

        // Shares its spot with the private-room controls below, so only one of the two can be
        // shown sensibly. Play starts visible and the private pair hidden.
        config.PlayButton = Button(panel, "PlayButton", "Play", Center, new Vector2(0, 175), new Vector2(320, 70), config.startGame).gameObject;
        var privateControls = panel.AddChild("PrivateRoomJoin");
        privateControls.transform.Place(Center, new Vector2(0, 175), new Vector2(640, 70));
        Button(privateControls, "CreateRoomButton", "Create room", Center, new Vector2(-150, 0), new Vector2(280, 70), config.CreatePrivateRoom);
        config.privateRoomJoin = privateControls;
        privateControls.SetActive(false);

        Button(screen, "BackButton", "Back", new Vector2(0f, 0f), new Vector2(30, 30), new Vector2(160, 60), menu.backToMenuFromTableSelect, SecondaryColor);
        // The dialog is made while the screen is being built, and the join button's handler reads
        // the field only when clicked; with no dialog set the click does nothing.
        config.codeDialog = BuildCodeDialog(screen);
        Button(privateControls, "JoinByCodeButton", "Join by code", Center, new Vector2(150, 0), new Vector2(280, 70),
            () => config.codeDialog?.SetActive(true), SecondaryColor);
        // Hidden only after its contents are complete; the menu gets both the object to show and
        // the controller to set it up.
        screen.SetActive(false);
        menu.GameConfigurationScreen = screen;
        menu.configuration = config;
    }

    // The code dialog over the private configuration.
    private static GameObject BuildCodeDialog(GameObject configuration)
    {
        var (layer, panel, _) = Window("EnterCodeDialog", "Join a private room", new Vector2(560, 380), order: 30);
        var dialog = layer.AddComponent<EnterPrivateCodeDialogController>();
        // Gives the dialog the configuration screen it was opened from.
        dialog.GameConfiguration = configuration;
        Label(panel, "Hint", "Type the room code your friend shared", Center, new Vector2(0, -90), new Vector2(500, 40), 24);
        // Input length follows PrivateRoomCode.Length, but the placeholder and the notice below
        // spell out 8 digits, so those texts must be changed along with the constant.
        var input = Input(panel, "CodeInput", "8-digit code", Center, new Vector2(0, -25), new Vector2(320, 64), limit: PrivateRoomCode.Length);
        input.characterValidation = CharacterValidation.Integer;
        dialog.inputField = input.gameObject;
        dialog.field = input;
        // This notice and the next occupy the same position, so showing both at once would print
        // one text over the other.
        dialog.confirmationText = Label(panel, "ConfirmationText", "The code has 8 digits", Center, new Vector2(0, 30), new Vector2(500, 36), 22, NoticeColor).gameObject;
        dialog.failedDialog = Label(panel, "FailedDialog", "No room with this code is open", Center, new Vector2(0, 30), new Vector2(500, 36), 22, NoticeColor).gameObject;
        var join = Button(panel, "JoinButton", "Join", Center, new Vector2(0, 110), new Vector2(240, 64), dialog.JoinByRoomID);
        // The button is passed twice, as an object for showing and hiding and as a Button for its
        // own state.
        dialog.joinButton = join.gameObject;
        dialog.join = join;
        // Submitting the field does the same as pressing Join. The submitted text is ignored
        // because the dialog holds the field itself.
        input.onSubmit.AddListener(_ => dialog.JoinByRoomID());
        FinishWindow(layer);
        return layer;
    }

    // One choice of a row: shows green while chosen.
    private static Toggle Choice(GameObject row, string name, string caption, Vector2 offset, ToggleGroup group)
    {
        var box = Panel(row, name, Center, offset, new Vector2(190, 56), Color.white, "button-blue");
        // Lies over the blue box at the same size. As the toggle's graphic it is visible only
        // while the choice is on, which turns the box green.
        var on = Panel(box, "On", Center, Vector2.Zero, new Vector2(190, 56), Color.white, "button-green");
        // Without this the overlay could catch the pointer in place of the box that carries the
        // toggle.
        on.GetComponent<Image>()!.raycastTarget = false;
        // Added after the green overlay so that the caption is drawn on top of it.
        Label(box, "Text", caption, Center, Vector2.Zero, new Vector2(190, 56), 26).bold = true;
        var toggle = box.AddComponent<Toggle>();
        toggle.targetGraphic = box.GetComponent<Image>();
        toggle.graphic = on.GetComponent<Image>();
        // The group links the choices of one row, so picking one turns the previous one off.
        toggle.group = group;
        toggle.onValueChanged.AddListener(chosen =>
        {
            // Changing the choice raises the event twice, once for the toggle going off and once
            // for the one going on. Reacting only to the latter gives a single click sound.
            if (chosen)
            {
                ClickSound.Play();
            }
        });
        return toggle;
    }
}
