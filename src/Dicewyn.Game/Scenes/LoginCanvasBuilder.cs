/*
 * Builds the first screen's sign-in objects and connects them to the two managers that handle
 * sign-in. Build first reuses or creates the long-lived managers and connection windows, then lets
 * LoginSplashScene lay out the base canvas, moves its offline controls aside and adds the online
 * column. The e-mail dialogs follow, each made closed by Dialog, filled by Build and given its
 * keys by Keys. References to the same widgets then go to both the PlayFabManager and the
 * FacebookManager, so those two share one set of inputs and notices. The start script comes last,
 * when both managers already hold their references.
 */
using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.Scenes;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core;
using Dicewyn.Game.Online;
using static Dicewyn.Game.Scenes.OnlineWidgets;

namespace Dicewyn.Game.Scenes;

/// <summary>
/// "LoginSplash": the guest and e-mail ways in, the e-mail login, registration and password-reset
/// dialogs, the loading canvas, and the long-lived online manager and dialogs (made once per run).
/// </summary>
public static class LoginCanvasBuilder
{
    /// <summary>
    /// Shared by the three e-mail dialogs. Their contents use fixed offsets from the centre, so a
    /// smaller size would leave some outside: the close button at (245, -195), 50 units square,
    /// reaches 270 across and 220 up, just within the half size of 280 by 230.
    /// </summary>
    private static readonly Vector2 DialogSize = new(560, 460);
    /// <summary>
    /// Child names that LoginSplashScene.Build gives to its offline controls. They must match
    /// exactly, because a name that is not found is skipped silently and that control would stay in
    /// the middle, between the two columns.
    /// </summary>
    private static readonly string[] OfflineColumn = ["Panel", "ModeButton", "PlayersButton"];
    /// <summary>
    /// Distance of each column from the centre: the sign-in column goes to -330 and the offline
    /// controls move by +330. With widths of 380 and 460 the columns end at -140 and begin at 100,
    /// so they do not touch.
    /// </summary>
    private const float ColumnOffset = 330;

    /// <summary>Builds the scene's objects.</summary>
    public static void Build(Scene scene)
    {
        // The managers are looked up before anything is drawn, because the buttons below bind
        // directly to methods of these two instances.
        var gm = GameManager.Instance;
        // The pattern only rules out a null reference; the second test asks the object's own
        // conversion to bool. An existing manager is kept only if it passes both, otherwise a new
        // one is made.
        var manager = gm.playfabManager is { } alive && alive ? alive : CreateManager();
        var social = gm.facebookManager is { } fb && fb ? fb : new GameObject("FacebookManager").AddComponent<FacebookManager>();
        if (gm.connectionLost is not { } lost || !lost)
        {
            CreateConnectionLost();
        }
        if (gm.reconnectingWindow is null)
        {
            CreateReconnectWindow();
        }
        // This one is looked up by object name, so the new object must carry the same constant or
        // a later build of the scene would add another.
        if (GameObject.Find(StaticGameVariablesController.ObjectName) is null)
        {
            new GameObject(StaticGameVariablesController.ObjectName).AddComponent<StaticGameVariablesController>();
        }

        // The title and the offline match of the first layout stay; the ways to sign in join them.
        LoginSplashScene.Build(scene);
        // Must run after LoginSplashScene.Build, which creates the canvas that is looked up here.
        // The fallback layer only serves when no object of that name is found.
        var login = GameObject.Find(GameObjectNames.LoginCanvas) ?? Layer(GameObjectNames.LoginCanvas, 10);
        foreach (var name in OfflineColumn)
        {
            if (login.Find(name) is { } offline)
            {
                // The shift is added to the place the control already has, which keeps the group's
                // inner layout: the panel goes from 0 to 330 and the mode button from -120 to 210.
                offline.transform.anchoredPosition += new Vector2(ColumnOffset, 0);
            }
        }
        // Without a server only what works offline is offered: the guest way into the menu.
        var online = gm.backendService is not null;
        Label(login, "OnlineTitle", online ? "Play online" : "Without the server", Center, new Vector2(-ColumnOffset, 75), new Vector2(380, 50), 30);
        var guestButton = Button(login, "GuestButton", online ? "Play as guest" : "Enter as guest", Center, new Vector2(-ColumnOffset, 140), new Vector2(380, 72), social.GuestLogin);
        var guestCoins = Label(login, "GuestCoinText", "", Center, new Vector2(-ColumnOffset + 250, 140), new Vector2(120, 60), 26);
        // Hidden rather than left out, because the start script is given this label with or
        // without a server.
        guestCoins.gameObject.SetActive(online);
        Button(login, "EmailButton", "E-mail login", Center, new Vector2(-ColumnOffset, 230), new Vector2(380, 72), social.IDLoginButtonPressed, SecondaryColor)
            .gameObject.SetActive(online);
        // The social network's way in, where the server runs one.
        var withSocial = online && FacebookManager.Available;
        var socialButton = Button(login, "FbLoginButton", "Dicewyn Social", Center, new Vector2(-ColumnOffset, 320), new Vector2(380, 72), social.FBLoginWithoutLink,
            SecondaryColor);
        // The button exists even where the social way in is not offered, since the social manager
        // receives a reference to it below.
        socialButton.gameObject.SetActive(withSocial);
        var socialCoins = Label(login, "FbCoinText", "", Center, new Vector2(-ColumnOffset + 250, 320), new Vector2(120, 60), 26);
        socialCoins.gameObject.SetActive(withSocial);

        // Layer numbers set what covers what: the login canvas has 10 in the fallback above, this
        // loading canvas 20, the dialogs 30, the reconnect window 80 and the lost-connection
        // window 90.
        var splash = Layer("SplashCanvas", 20);
        Panel(splash, "Background", Center, Vector2.Zero, new Vector2(4000, 4000), Color.white, "background:0");
        Label(splash, "Loading", "Signing in...", Center, Vector2.Zero, new Vector2(600, 80), 40);
        splash.SetActive(false);

        // Dialog returns the whole layer, not its panel, so the inputs and buttons become siblings
        // of the panel. Both are centred, so the same offsets work for either parent.
        var loginDialog = Dialog("IdLoginDialog", "E-mail login");
        var loginEmail = Input(loginDialog, "EmailInput", "E-mail", Center, new Vector2(0, -90), new Vector2(440, 56));
        var loginPassword = Input(loginDialog, "PasswordInput", "Password", Center, new Vector2(0, -20), new Vector2(440, 56), InputType.Password);
        var loginInvalid = Label(loginDialog, "InvalidNotice", "Invalid e-mail or password", Center, new Vector2(0, 40), new Vector2(480, 40), 22, NoticeColor);
        // The text never changes here, so showing or hiding the object is enough; both managers
        // therefore get the object and not the label.
        loginInvalid.gameObject.SetActive(false);
        var loginButton = Button(loginDialog, "LoginButton", "Log in", Center, new Vector2(-115, 100), new Vector2(210, 60), manager.LoginWithEmailAccount);
        Button(loginDialog, "RegisterButton", "Register", Center, new Vector2(115, 100), new Vector2(210, 60), social.showRegisterDialog, SecondaryColor);
        Button(loginDialog, "ForgotButton", "Forgot password", Center, new Vector2(0, 170), new Vector2(440, 50), social.showForgetPasswordDialog, SecondaryColor);
        // The close button is created inside the argument list, so it exists by the time Keys
        // stores it as the cancel button.
        Keys(loginDialog, loginButton, Button(loginDialog, "CloseButton", "X", Center, new Vector2(245, -195), new Vector2(50, 50), social.CloseLoginDialog, SecondaryColor));

        var registerDialog = Dialog("IdRegisterDialog", "New account");
        var registerEmail = Input(registerDialog, "EmailInput", "E-mail", Center, new Vector2(0, -110), new Vector2(440, 56));
        var registerPassword = Input(registerDialog, "PasswordInput", "Password (6 or more)", Center, new Vector2(0, -45), new Vector2(440, 56), InputType.Password);
        var registerNickname = Input(registerDialog, "NicknameInput", "Nickname", Center, new Vector2(0, 20), new Vector2(440, 56), limit: 20);
        // Starts empty because its wording depends on what went wrong. The PlayFabManager gets the
        // label itself to write the text, while the social manager gets only the object.
        var registerNotice = Label(registerDialog, "InvalidNotice", "", Center, new Vector2(0, 75), new Vector2(500, 40), 22, NoticeColor);
        registerNotice.gameObject.SetActive(false);
        Keys(registerDialog,
            Button(registerDialog, "RegisterButton", "Register", Center, new Vector2(0, 140), new Vector2(300, 60), manager.RegisterNewAccountWithID),
            Button(registerDialog, "CloseButton", "X", Center, new Vector2(245, -195), new Vector2(50, 50), social.CloseRegisterDialog, SecondaryColor));

        var resetDialog = Dialog("ForgetPasswordDialog", "Reset password");
        var resetEmail = Input(resetDialog, "EmailInput", "E-mail", Center, new Vector2(0, -60), new Vector2(440, 56));
        var resetNotice = Label(resetDialog, "InformationText", "", Center, new Vector2(0, 5), new Vector2(500, 40), 22);
        resetNotice.gameObject.SetActive(false);
        Keys(resetDialog,
            Button(resetDialog, "SendButton", "Send", Center, new Vector2(0, 80), new Vector2(300, 60), manager.resetPassword),
            Button(resetDialog, "CloseButton", "X", Center, new Vector2(245, -195), new Vector2(50, 50), social.CloseForgetPasswordDialog, SecondaryColor));

        // From here on the widgets are handed out. An input added to a dialog must be assigned to
        // each manager that reads it, as neither looks up its fields in this method.
        manager.loginCanvas = login;
        manager.splashCanvas = splash;
        manager.loginEmail = loginEmail;
        manager.loginPassword = loginPassword;
        manager.loginInvalidEmailorPassword = loginInvalid.gameObject;
        manager.regiterEmail = registerEmail;
        manager.registerPassword = registerPassword;
        manager.registerNickname = registerNickname;
        manager.registerInvalidInput = registerNotice;
        manager.registerCanvas = registerDialog;
        manager.resetPasswordEmail = resetEmail;
        manager.resetPasswordInformationText = resetNotice;

        // The same objects as above under the social manager's own fields; replacing a widget for
        // one manager alone would leave the other working on the old one.
        social.loginCanvas = login;
        social.splashCanvas = splash;
        social.facebookLoginButton = socialButton;
        social.guestLoginButton = guestButton;
        SocialSignInDialog.Build(social);
        social.idLoginDialog = loginDialog;
        social.idRegisterDialog = registerDialog;
        social.forgetPasswordDialog = resetDialog;
        social.loginEmail = loginEmail;
        social.loginPassword = loginPassword;
        social.regiterEmail = registerEmail;
        social.registerPassword = registerPassword;
        social.registerNickname = registerNickname;
        social.resetPasswordEmail = resetEmail;
        social.loginInvalidEmailorPassword = loginInvalid.gameObject;
        social.registerInvalidInput = registerNotice.gameObject;
        social.resetPasswordInformationText = resetNotice.gameObject;

        var quit = MenuSceneWindows.BuildQuit();
        // LoginSplashController opens this window on Escape, and closes the application at once if
        // quitDialog is null, so the assignment is what puts the question before the exit.
        if (login.GetComponent<LoginSplashController>() is { } first)
        {
            first.quitDialog = quit.GetComponent<Menu.QuitConfirmation>();
        }

        // A fresh object for each build of the scene, unlike the managers above, because it points
        // at this scene's canvas and coin labels.
        var start = new GameObject("StartScript");
        var script = start.AddComponent<StartScriptController>();
        script.playfabManager = manager;
        script.LoginCanvas = login;
        script.guestLoginCoinText = guestCoins;
        script.fbLoginCoinText = socialCoins;
    }

    private static PlayFabManager CreateManager() => new GameObject("PlayFabManager").AddComponent<PlayFabManager>();

    // A modal dialog: Enter presses its main button, Escape its close button.
    private static void Keys(GameObject dialog, Button submit, Button cancel)
    {
        var modal = dialog.AddComponent<ModalDialog>();
        modal.submitButton = submit;
        modal.cancelButton = cancel;
        // Added while the dialog is closed, so it registers only when opened.
        dialog.SetActive(false);
    }

    private static GameObject Dialog(string name, string title)
    {
        // Layer 30 places the dialog above the login canvas and the loading canvas.
        var layer = Layer(name, 30);
        var panel = Panel(layer, "Panel", Center, Vector2.Zero, DialogSize, Color.white, "panel-dark");
        Label(panel, "Title", title, Center, new Vector2(0, -180), new Vector2(440, 50), 32);
        // Closed before the caller adds its contents and before Keys adds the ModalDialog, whose
        // registration on opening relies on this order.
        layer.SetActive(false);
        return layer;
    }

    private static void CreateConnectionLost()
    {
        var root = Layer("ConnectionLost", 90);
        // The controller sits on the root, which stays active, and only the child canvas is
        // switched. Were the root hidden instead, the controller would be inactive along with its
        // window.
        var controller = root.AddComponent<ConnectionLostController>();
        var canvas = root.AddChild("Canvas");
        canvas.transform.Stretch();
        // Far larger than the panel, so the dark shade covers the screen around it.
        Panel(canvas, "Shade", Center, Vector2.Zero, new Vector2(4000, 4000), new Color(0, 0, 0, 0.6f));
        var panel = Panel(canvas, "Panel", Center, Vector2.Zero, new Vector2(560, 260), Color.white, "panel-dark");
        Label(panel, "Message", "No connection to the game server", Center, new Vector2(0, -50), new Vector2(520, 60), 28);
        Button(panel, "QuitButton", "Quit", Center, new Vector2(0, 60), new Vector2(220, 60), controller.closeApp);
        canvas.SetActive(false);
        controller.canvas = canvas;
    }

    private static void CreateReconnectWindow()
    {
        var root = Layer("ReconnectWindow", 80);
        // Same split as for the lost connection: the controller lives on the active root and the
        // child window is what gets hidden.
        var controller = root.AddComponent<ReconnectWindowController>();
        var window = root.AddChild("Window");
        window.transform.Stretch();
        Label(window, "Message", "Reconnecting...", Center, Vector2.Zero, new Vector2(500, 60), 30);
        window.SetActive(false);
        controller.window = window;
    }
}
