/*
 * Switches between the login canvas and its address, registration and password dialogs, and starts
 * guest sign-in and random games through the online manager. The object registers itself with
 * GameManager on waking and survives scene changes until destroy is called. The dialog fields are
 * filled from outside and may be null, in which case the steps on them are skipped.
 */
using Dicewyn.Engine;
using Dicewyn.Engine.Audio;
using Dicewyn.Engine.Routines;
using Dicewyn.Engine.Scenes;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Dicewyn.Game.Online;

namespace Dicewyn.Game.Account;

/// <summary>
/// The login screen's dialogs and the way into a random game. Social sign-in itself is not offered
/// yet, so the guest button goes straight to the online manager.
/// </summary>
public sealed class FacebookManager : Behaviour
{
    public bool LoggedIn;
    public GameObject? loginCanvas, idLoginDialog, idRegisterDialog, forgetPasswordDialog;
    public InputField? loginEmail, loginPassword, regiterEmail, registerPassword, registerNickname, resetPasswordEmail;
    public GameObject? loginInvalidEmailorPassword, registerInvalidInput, resetPasswordInformationText;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        GameManager.Instance.facebookManager = this;
    }

    public void GuestLogin()
    {
        if (LoggedIn)
        {
            return;
        }
        // Without an online manager the press does nothing.
        GameManager.Instance.playfabManager?.Login();
    }

    public void IDLoginButtonPressed()
    {
        loginCanvas?.SetActive(false);
        idLoginDialog?.SetActive(true);
        // The remembered address is offered; its password is used when the password field stays empty.
        if (loginEmail is { text.Length: 0 } field && Engine.Prefs.PlayerPrefs.GetString("email_account", "") is { Length: > 0 } remembered)
        {
            field.text = remembered;
        }
        // Focus comes last, when the dialog is active and the address filled in.
        loginEmail?.ActivateInputField();
    }

    /// <summary>
    /// Emptying the fields drops the typed password and lets the next opening offer the remembered
    /// address again, which happens only for an empty field. The notice is hidden so that an old
    /// failure does not greet the player.
    /// </summary>
    public void CloseLoginDialog()
    {
        loginInvalidEmailorPassword?.SetActive(false);
        Clear(loginEmail);
        Clear(loginPassword);
        loginCanvas?.SetActive(true);
        idLoginDialog?.SetActive(false);
    }

    /// <summary>
    /// Leaves what was typed in the login dialog in place. Closing the registration leads to the
    /// login canvas, not back to that dialog.
    /// </summary>
    public void showRegisterDialog()
    {
        idLoginDialog?.SetActive(false);
        idRegisterDialog?.SetActive(true);
    }

    public void CloseRegisterDialog()
    {
        Clear(regiterEmail);
        Clear(registerPassword);
        Clear(registerNickname);
        registerInvalidInput?.SetActive(false);
        loginCanvas?.SetActive(true);
        idRegisterDialog?.SetActive(false);
    }

    public void showForgetPasswordDialog()
    {
        forgetPasswordDialog?.SetActive(true);
        idLoginDialog?.SetActive(false);
    }

    public void CloseForgetPasswordDialog()
    {
        Clear(resetPasswordEmail);
        resetPasswordInformationText?.SetActive(false);
        forgetPasswordDialog?.SetActive(false);
        loginCanvas?.SetActive(true);
    }

    /// <summary>Resets the matchmaking screen, then matches online, or plays offline without network.</summary>
    public void startRandomGame()
    {
        var gm = GameManager.Instance;
        // The screen is prepared before the manager is asked, so it already shows matchmaking when
        // joining begins. With no manager, neither kind of game starts.
        gm.setMyData?.MatchPlayer();
        gm.setMyData?.setBackButton(true);
        var manager = gm.playfabManager;
        if (manager is not null && manager.CanPlayOnline)
        {
            manager.JoinRoomAndStartGame();
        }
        else
        {
            manager?.PlayOffline();
        }
    }

    /// <summary>
    /// Removes the object at once, not at the end of the frame, which is needed because scene
    /// changes do not remove it.
    /// </summary>
    public void destroy() => DestroyImmediate(gameObject);

    private static void Clear(InputField? field)
    {
        if (field is not null)
        {
            field.text = "";
        }
    }
}
