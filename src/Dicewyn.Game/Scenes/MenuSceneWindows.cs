/*
 * Builds the menu's windows in code and hands them to the InitMenuScript it is given, whose
 * methods many of their buttons call. Build is the entry point and runs the private builders and
 * those of the neighbouring scene classes. A builder here follows one path: Window makes the
 * layer, panel and X button, the contents are placed, FinishWindow leaves the layer closed, and
 * the layer is stored in the menu or returned. Sorting orders set what lies on top: 40 by default,
 * 50 for the rename, 60 for the shared message and 70 for quitting.
 */
using System.Globalization;
using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Dicewyn.Game.Menu;
using static Dicewyn.Game.Scenes.OnlineWidgets;

namespace Dicewyn.Game.Scenes;

/// <summary>The menu's windows: settings, profile, rename, themes, rate prompt, the confirmations and the coins notice.</summary>
internal static class MenuSceneWindows
{
    public const string SharedDialogName = "SharedDialog";

    /// <summary>
    /// Order matters in two places: the editor comes before the profile window, which picks its
    /// edit action by it, and the profile window before the matches button that is added to it. The
    /// callbacks read the menu's fields only when clicked, so they may lead to windows built
    /// further down, such as the rename.
    /// </summary>
    public static void Build(InitMenuScript menu)
    {
        BuildSettings(menu);
        // The profile's edit button opens the profile editor, with the rename beside it (without the editor it renames).
        menu.profileEditor = MenuEntries.ProfileEditor ? MenuSceneProfileEditor.Build(menu) : null;
        // Closes the profile before the name dialog is asked for. It serves as the separate rename
        // action when there is an editor and as the edit action itself when there is none.
        void Rename()
        {
            menu.playerInfo?.Close();
            menu.showChangeDialog();
        }
        menu.playerInfo = menu.profileEditor is { } editor
            ? MenuSceneProfileWindow.Build(null, () =>
            {
                menu.playerInfo?.Close();
                editor.gameObject.SetActive(true);
            }, editCaption: "Edit profile", rename: Rename)
            : MenuSceneProfileWindow.Build(null, Rename);
        // No menu field holds this window; the button's callback captures it and so keeps it
        // reachable.
        var myMatches = MenuSceneMyMatches.Build();
        menu.playerInfo.myMatchesButton = MenuSceneProfileWindow.AddMyMatchesButton(menu.playerInfo, () =>
        {
            menu.playerInfo?.Close();
            myMatches.Open();
        });
        BuildRename(menu);
        MenuSceneFriends.Build(menu);
        BuildThemes(menu);
        BuildRate(menu);
        menu.fortuneWheelWindow = MenuSceneFortuneWheel.Build();
        menu.shopWindow = MenuSceneShop.Build(menu);
        menu.switchUserDialog = Confirmation("SwitchUserDialog", "Switch user", "Sign out of this account? The guest account of this computer stays yours.",
            "Switch user", menu.switchUser);
        menu.quitDialog = BuildQuit();
        // A dialog that already exists is reused, so a return to the menu does not stack a second
        // one. The menu gets only its window object, not the controller.
        menu.dialog = (DialogGUIController.instance ?? BuildSharedDialog()).window;
    }

    // The message dialog of the whole run, made on the first visit of the menu.
    private static DialogGUIController BuildSharedDialog()
    {
        var (layer, panel, modal) = Window(SharedDialogName, "Dicewyn", new Vector2(560, 280), order: 60);
        var message = Label(panel, "Message", "", Center, new Vector2(0, -10), new Vector2(500, 80), 26);
        var shared = layer.AddComponent<DialogGUIController>();
        shared.window = layer;
        shared.message = message;
        // OK closes through the controller, while the X made by Window stays the cancel button and
        // hides the layer directly.
        modal.submitButton = Button(panel, "OkButton", "OK", Center, new Vector2(0, 85), new Vector2(200, 60), shared.Close);
        FinishWindow(layer);
        return shared;
    }

    /// <summary>The question before quitting, shared with the login screen.</summary>
    public static GameObject BuildQuit()
    {
        var (layer, panel, modal) = Window("QuitDialog", "Quit Dicewyn?", new Vector2(520, 260), order: 70);
        Label(panel, "Message", "Your coins and settings are saved.", Center, new Vector2(0, -20), new Vector2(460, 40), 24);
        var quit = layer.AddComponent<QuitConfirmation>();
        quit.window = layer;
        // Takes the X's place as cancel button, so Escape means Stay. The X is hidden below, which
        // leaves just the two answers.
        modal.cancelButton = Button(panel, "StayButton", "Stay", Center, new Vector2(-120, 60), new Vector2(200, 60), quit.Stay, SecondaryColor);
        modal.submitButton = Button(panel, "QuitButton", "Quit", Center, new Vector2(120, 60), new Vector2(200, 60), quit.Quit);
        panel.Find("CloseButton")?.SetActive(false);
        FinishWindow(layer);
        return layer;
    }

    /// <summary>
    /// Builds a two-button question and returns it closed. Cancel replaces the X as the modal's
    /// cancel button and only hides the layer. The confirm button runs onConfirm and nothing else,
    /// so a callback that stays in the menu has to hide the window itself.
    /// </summary>
    private static GameObject Confirmation(string name, string title, string message, string confirm, Action onConfirm)
    {
        var (layer, panel, modal) = Window(name, title, new Vector2(600, 300));
        Label(panel, "Message", message, Center, new Vector2(0, -15), new Vector2(540, 80), 24);
        modal.cancelButton = Button(panel, "CancelButton", "Cancel", Center, new Vector2(-130, 85), new Vector2(220, 60), () => WindowTransitionController.Hide(layer), SecondaryColor);
        modal.submitButton = Button(panel, "ConfirmButton", confirm, Center, new Vector2(130, 85), new Vector2(220, 60), onConfirm);
        panel.Find("CloseButton")?.SetActive(false);
        FinishWindow(layer);
        return layer;
    }

    /// <summary>
    /// Rows sit 60 apart from -195 to 225 and are 56 high, which leaves a gap of 4. The next step
    /// would be 285, where the ads note already stands at 284, so another switch means moving the
    /// note and enlarging the panel.
    /// </summary>
    private static void BuildSettings(InitMenuScript menu)
    {
        var (layer, panel, _) = Window("SettingsWindow", "Settings", new Vector2(560, 700));
        var settings = layer.AddComponent<SettingsWindowController>();
        settings.Sounds = Switch(panel, "Sounds", "Sounds", new Vector2(0, -195));
        settings.Vibrations = Switch(panel, "Vibrations", "Vibrations (screen shake)", new Vector2(0, -135));
        settings.Notifications = Switch(panel, "Notifications", "Notifications", new Vector2(0, -75));
        settings.FriendsRequests = Switch(panel, "FriendsRequests", "Friend requests", new Vector2(0, -15));
        settings.PrivateRoomRequests = Switch(panel, "PrivateRoomRequests", "Private-room invitations", new Vector2(0, 45));
        settings.ColourBlind = Switch(panel, "ColourBlind", "Colour-blind play", new Vector2(0, 105));
        settings.AllowWatching = Switch(panel, "AllowWatching", "Allow watching", new Vector2(0, 165));
        settings.ShowComputerPlayers = Switch(panel, "ShowComputerPlayers", ComputerPlayers.Caption, new Vector2(0, 225));
        Label(panel, "AdsNote", "Ads: never during a match, and at most one full-screen ad every 5 minutes.", Center, new Vector2(0, 284), new Vector2(520, 40), 18,
            new Color(1f, 1f, 1f, 0.75f));
        FinishWindow(layer);
        menu.settingsWindow = layer;
    }

    /// <summary>
    /// The X calls the menu's own closeChangeDialog instead of the plain hide. Submitting the field
    /// and pressing Save both lead to changeUserName; the submitted text is dropped, as the menu
    /// holds the field itself.
    /// </summary>
    private static void BuildRename(InitMenuScript menu)
    {
        var (layer, panel, modal) = Window("ChangeNameDialog", "Your name", new Vector2(560, 340), menu.closeChangeDialog, order: 50);
        menu.inputNewName = Input(panel, "NameInput", "Name", Center, new Vector2(0, -40), new Vector2(440, 56), limit: 64);
        menu.inputNewName.onSubmit.AddListener(_ => menu.changeUserName());
        // Starts both empty and inactive, so showing a notice takes a text and an activation.
        menu.tooShortText = Label(panel, "TooShortText", "", Center, new Vector2(0, 20), new Vector2(500, 40), 22, NoticeColor);
        menu.tooShortText.gameObject.SetActive(false);
        modal.submitButton = Button(panel, "SaveButton", "Save", Center, new Vector2(0, 100), new Vector2(260, 60), menu.changeUserName);
        FinishWindow(layer);
        menu.changeDialog = layer;
    }

    /// <summary>
    /// The loop index ties everything together: slot i of ThemeToggle and ThemeImages belongs to
    /// the sprite "board:i". The shared group makes the toggles exclusive, so choosing one board
    /// clears the others.
    /// </summary>
    private static void BuildThemes(InitMenuScript menu)
    {
        var (layer, panel, _) = Window("ThemesWindow", "Board", new Vector2(1100, 440));
        var themes = layer.AddComponent<ThemeManager>();
        var group = panel.AddComponent<ToggleGroup>();
        themes.ThemeToggle = new Toggle[ThemeSelector.ThemeCount];
        themes.ThemeImages = new Image[ThemeSelector.ThemeCount];
        for (var i = 0; i < ThemeSelector.ThemeCount; i++)
        {
            var name = "Theme" + i.ToString(CultureInfo.InvariantCulture);
            // Frames are 190 wide and 210 apart, from x = -420. Index 2 lands on 0 and index 4 on
            // 420, so the row is centred for five boards; index 5 would lie at 630, beyond the
            // panel's half width of 550.
            var frame = Panel(panel, name, Center, new Vector2(-420 + i * 210, 30), new Vector2(190, 190), new Color(1f, 1f, 1f, 0.18f));
            var preview = Panel(frame, "Preview", Center, Vector2.Zero, new Vector2(170, 170), Color.white, "board:" + i.ToString(CultureInfo.InvariantCulture));
            var previewImage = preview.GetComponent<Image>()!;
            // The preview covers 170 of the frame's 190 units; without raycasts the pointer meets
            // the frame's image, which belongs to the toggle.
            previewImage.raycastTarget = false;
            previewImage.preserveAspect = true;
            // Anchored to the frame's bottom edge and 22 further down, so the bar lies below the
            // board. As the toggle's graphic it shows only on the chosen one.
            var mark = Panel(frame, "Chosen", new Vector2(0.5f, 1f), new Vector2(0, 22), new Vector2(170, 10), Color.FromBytes(255, 214, 64));
            mark.GetComponent<Image>()!.raycastTarget = false;
            var toggle = frame.AddComponent<Toggle>();
            toggle.targetGraphic = frame.GetComponent<Image>();
            toggle.graphic = mark.GetComponent<Image>();
            toggle.group = group;
            themes.ThemeToggle[i] = toggle;
            themes.ThemeImages[i] = previewImage;
        }
        Label(panel, "Hint", "The board of your next match", Center, new Vector2(0, 180), new Vector2(700, 40), 24);
        FinishWindow(layer);
        menu.themesWindow = layer;
    }

    /// <summary>
    /// Later takes over from the hidden X as cancel button and just hides the window; Rate hands
    /// over to the menu's RateApp without closing it here.
    /// </summary>
    private static void BuildRate(InitMenuScript menu)
    {
        var (layer, panel, modal) = Window("RateWindow", "Enjoying Dicewyn?", new Vector2(600, 300));
        Label(panel, "Message", "A rating helps other players find the game.", Center, new Vector2(0, -15), new Vector2(540, 80), 24);
        modal.cancelButton = Button(panel, "LaterButton", "Later", Center, new Vector2(-130, 85), new Vector2(220, 60), () => WindowTransitionController.Hide(layer), SecondaryColor);
        modal.submitButton = Button(panel, "RateButton", "Rate", Center, new Vector2(130, 85), new Vector2(220, 60), menu.RateApp);
        panel.Find("CloseButton")?.SetActive(false);
        FinishWindow(layer);
        menu.rateWindow = layer;
    }
}
