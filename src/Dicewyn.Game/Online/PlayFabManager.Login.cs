/*
 * Signs the player in as a guest, with an e-mail account or by registering one, and leads on to
 * the menu. A successful sign-in sets PlayFabId, saves the login type, shows the splash canvas and
 * requests the room token. getPlayerDataRequest then reads the account's record while WaitForMenu
 * polls until the master, the lobby and that read are all done; only then are bonuses paid and the
 * kept match or the menu opened. Backend answers arrive in callbacks, so steps that depend on an
 * answer belong inside them. EnterOffline bypasses all of this and loads the menu directly.
 */
using System.Collections;
using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.Routines;
using Dicewyn.Engine.Scenes;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Online;

// Sign-in, the own record and the way into the menu.
public sealed partial class PlayFabManager
{
    /// <summary>
    /// Holds the generated id that a guest account hangs on: the same id signs in to the same
    /// account, and losing it means a new one.
    /// </summary>
    private const string UniqueIdentifierKey = "unique_identifier";
    private const string LoggedTypeKey = "LoggedType";
    private const string EmailAccountKey = "email_account";
    /// <summary>
    /// Names two places: the sealed credential store, where the password is kept now, and the
    /// preference where a clear one may still lie.
    /// </summary>
    private const string PasswordKey = "password";
    /// <summary>
    /// Set to 1 on this device once PayAccountBonuses has run with a readable record; it stops the
    /// welcome bonus from being paid here again.
    /// </summary>
    private const string FirstTimeKey = "FirstTime";
    private const int WelcomeBonus = 5000;
    private const int NewEmailAccountBonus = 500;

    // Login-screen widgets, set by the login canvas builder.
    public InputField? loginEmail, loginPassword, regiterEmail, registerPassword, registerNickname, resetPasswordEmail;
    public GameObject? loginInvalidEmailorPassword, loginCanvas, registerCanvas, menuCanvas, splashCanvas;
    public Text? registerInvalidInput, resetPasswordInformationText, playerName;
    public Image? playerAvatar;

    // The own record has answered (or failed) since the last token: the menu waits for it so that the
    // balance read from the record never overwrites a welcome bonus granted a moment before.
    private bool ownRecordSettled;

    // A registration in this run whose bonus is paid when the menu opens.
    private bool emailBonusDue;

    /// <summary>Guest login with the device's id, or the offline entry without network.</summary>
    public void Login()
    {
        var id = PlayerPrefs.GetString(UniqueIdentifierKey, "");
        if (string.IsNullOrEmpty(id))
        {
            // The id is made once and reused. It is stored before the network check, so an offline
            // first start already fixes the id that a later online login will use.
            id = Guid.NewGuid().ToString("D");
            PlayerPrefs.SetString(UniqueIdentifierKey, id);
        }
        Log.Info("UNIQUE IDENTIFIER: " + id);
        if (!CanReachBackend)
        {
            EnterOffline();
            return;
        }
        // CreateAccount lets one request serve both cases: an unknown id gets an account, a known
        // one is signed in, and NewlyCreated tells them apart below.
        Api.LoginWithCustomId(new LoginWithCustomIdRequest(id, CreateAccount: true),
            result =>
            {
                PlayFabId = result.PlayerId;
                Log.Info("Got PlayFabID: " + PlayFabId);
                var entries = new Dictionary<string, string>(StringComparer.Ordinal);
                if (result.NewlyCreated)
                {
                    Log.Info("(new account)");
                    setInitNewAccountData(false);
                    // Only a new account gets a generated name in its record; for an existing one
                    // the entry is left out, so the update does not replace the stored name.
                    entries["PlayerName"] = NewGuestName();
                }
                else
                {
                    CheckIfFirstTitleLogin(PlayFabId, false);
                    Log.Info("(existing account)");
                }
                entries["LoggedType"] = "Guest";
                GameManager.Instance.myPlayerData.UpdateUserData(entries);
                SetTitleDisplayName();
                PlayerPrefs.SetString(LoggedTypeKey, "Guest");
                PlayerPrefs.Save();
                ShowLoadingCanvas();
                GetPhotonToken();
                GameManager.Instance.nameMy = NewGuestName();
            },
            error =>
            {
                Log.Info("Error logging in player with custom ID:" + error.GenerateErrorReport());
                GameManager.Instance.connectionLost?.showDialog();
            });
    }

    /// <summary>The way in without a server: a guest name, nothing sent anywhere, only offline play.</summary>
    public void EnterOffline()
    {
        // A name chosen earlier on this device wins; an empty or missing one is replaced by a
        // generated guest name for this run, which is not written back here.
        var chosen = PlayerPrefs.GetString("GuestPlayerName", "");
        GameManager.Instance.nameMy = chosen.Length > 0 ? chosen : NewGuestName();
        PlayerPrefs.SetString(LoggedTypeKey, "Guest");
        PlayerPrefs.Save();
        ShowLoadingCanvas();
        SceneManager.LoadScene("MenuScene");
    }

    /// <summary>
    /// E-mail login. Typed credentials win; with the fields empty (or only the remembered address
    /// typed) the remembered ones are used, and remembered ones the server refuses are forgotten.
    /// </summary>
    public void LoginWithEmailAccount()
    {
        loginInvalidEmailorPassword?.SetActive(false);
        // Choose receives the password reader as a method, not its result, so the credential store
        // is touched only if the remembered password is really asked for. The flag remembered says
        // which source won and decides in the error branch whether stored credentials are dropped.
        var (email, password, remembered) = EmailCredentials.Choose(loginEmail?.text ?? "", loginPassword?.text ?? "",
            PlayerPrefs.HasKey(EmailAccountKey) ? PlayerPrefs.GetString(EmailAccountKey, "") : null, ReadRememberedPassword);
        Api.LoginWithEmailAddress(new LoginWithEmailAddressRequest(email, password),
            result =>
            {
                PlayFabId = result.PlayerId;
                Log.Info("Got PlayFabID: " + PlayFabId);
                loginCanvas?.SetActive(false);
                RememberCredentials(email, password);
                PlayerPrefs.SetString(LoggedTypeKey, "EmailAccount");
                PlayerPrefs.Save();
                if (result.NewlyCreated)
                {
                    setInitNewAccountData(false);
                }
                else
                {
                    CheckIfFirstTitleLogin(PlayFabId, false);
                }
                // The name in the record wins over the local one. If the record has none, the
                // local name is written to it, so the two agree afterwards either way.
                Api.GetUserData(new GetUserDataRequest(PlayFabId),
                    read =>
                    {
                        if (read.Data.TryGetValue("PlayerName", out var stored))
                        {
                            GameManager.Instance.nameMy = stored.Value;
                        }
                        else
                        {
                            GameManager.Instance.myPlayerData.UpdateUserData(new Dictionary<string, string>(StringComparer.Ordinal)
                            {
                                ["PlayerName"] = GameManager.Instance.nameMy ?? "",
                            });
                        }
                    },
                    error => Log.Info("Data updated error " + error.Message));
                ShowLoadingCanvas();
                GetPhotonToken();
            },
            error =>
            {
                loginInvalidEmailorPassword?.SetActive(true);
                Log.Info("Error logging in player with custom ID: " + error.Message);
                // Typed credentials that fail leave the stored ones alone, so a typing mistake
                // does not cost the player the remembered login.
                if (remembered)
                {
                    ForgetCredentials();
                }
            });
    }

    /// <summary>Checks the registration inputs, registers and signs in.</summary>
    public void RegisterNewAccountWithID()
    {
        var email = regiterEmail?.text ?? "";
        var password = registerPassword?.text ?? "";
        var nickname = registerNickname?.text ?? "";
        registerInvalidInput?.gameObject.SetActive(false);
        // Checked locally so that bad input sends no request. A five-character password is refused
        // and six pass; the nickname only has to be non-empty.
        if (!EmailAddressRule.IsValid(email) || password.Length < 6 || nickname.Length == 0)
        {
            ShowRegisterNotice("Invalid input specified");
            return;
        }
        Api.RegisterUser(new RegisterUserRequest(email, password),
            result =>
            {
                PlayFabId = result.PlayerId;
                Log.Info("Got PlayFabID: " + PlayFabId);
                registerCanvas?.SetActive(false);
                RememberCredentials(email, password);
                PlayerPrefs.SetString(LoggedTypeKey, "EmailAccount");
                PlayerPrefs.Save();
                var gm = GameManager.Instance;
                gm.nameMy = nickname;
                setInitNewAccountData(false);
                SetTitleDisplayName();
                // The bonus is noted twice: this flag pays it in the current run, and the Due
                // entry in the record pays it at a later sign-in if the program ends before the
                // menu is reached.
                emailBonusDue = true;
                gm.myPlayerData.UpdateUserData(new Dictionary<string, string>(StringComparer.Ordinal)
                {
                    ["LoggedType"] = "EmailAccount",
                    ["PlayerName"] = gm.nameMy ?? "",
                    [AccountBonuses.EmailAccountBonusKey] = AccountBonuses.Due,
                });
                ShowLoadingCanvas();
                GetPhotonToken();
            },
            error =>
            {
                ShowRegisterNotice(error.Message);
                Log.Info("Error registering new account with email: " + error.Message + "\n" + error.Details);
            });
    }

    /// <summary>Asks the backend to mail a recovery link.</summary>
    public void resetPassword()
    {
        resetPasswordInformationText?.gameObject.SetActive(false);
        Api.SendAccountRecoveryEmail(new SendAccountRecoveryEmailRequest(resetPasswordEmail?.text ?? ""),
            // The server answers the same for every address, so that nobody learns which have accounts.
            () => ShowResetNotice("If an account exists for this address, a mail is on its way"),
            error => ShowResetNotice(error.Message));
    }

    /// <summary>
    /// Writes the initial data only if the record lacks the first-login key, so a returning
    /// player's values are not reset. A failed read writes nothing, because it cannot tell a new
    /// account from an old one.
    /// </summary>
    public void CheckIfFirstTitleLogin(string id, bool fb)
    {
        Api.GetUserData(new GetUserDataRequest(id),
            read =>
            {
                if (!read.Data.ContainsKey(MyPlayerData.TitleFirstLoginKey))
                {
                    Log.Info("First login for this title. Set initial data");
                    setInitNewAccountData(fb);
                }
            },
            error => Log.Info("Data updated error " + error.Message));
    }

    public void setInitNewAccountData(bool fb) =>
        GameManager.Instance.myPlayerData.UpdateUserData(MyPlayerData.InitialUserData(fb));

    /// <summary>
    /// Continues the sign-in: the token is handed to OnPhotonTokenReceived, while a failure is only
    /// logged.
    /// </summary>
    public void GetPhotonToken()
    {
        var appId = OnlineSettings.RoomAppId.Trim();
        Log.Info("Requested ID : " + appId);
        Api.GetRoomToken(new GetRoomTokenRequest(appId),
            token => OnPhotonTokenReceived(token.Token),
            error => Log.Info("Playfab Error: " + error.Message));
    }

    /// <summary>Reads the own record and waits for the lobby before entering the menu.</summary>
    public void getPlayerDataRequest()
    {
        // Cleared before the coroutine starts; a true left over from an earlier sign-in would let
        // WaitForMenu pass before the new record has arrived.
        ownRecordSettled = false;
        StartCoroutine(WaitForMenu());
        Log.Info("Get player data request!!");
        Api.GetUserData(new GetUserDataRequest(PlayFabId),
            read =>
            {
                GameManager.Instance.myPlayerData = new MyPlayerData(read.Data, true);
                // The record and its balance are both taken over before ownRecordSettled turns
                // true, since WaitForMenu may add bonus coins as soon as it sees the flag.
                AdoptRecordCoins(read.Data);
                Log.Info("Get player data request finish!!");
                ownRecordSettled = true;
            },
            error =>
            {
                Log.Info("Data updated error " + error.Message);
                // A failed read also counts as settled, otherwise the player would wait on the
                // splash canvas for good.
                ownRecordSettled = true;
            });
    }

    /// <summary>
    /// Takes the balance from the record only if it is a plain int: "1200" and "-50" are accepted,
    /// while "1,200", " 1200" or a number beyond the int range leave the local balance as it is.
    /// </summary>
    private static void AdoptRecordCoins(IReadOnlyDictionary<string, UserDataRecord> data)
    {
        if (data.TryGetValue(MyPlayerData.CoinsKey, out var coins)
            && int.TryParse(coins.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var balance))
        {
            MyPlayerDataCoins.AdoptRecord(balance);
        }
    }

    private IEnumerator WaitForMenu()
    {
        // All three conditions must hold at the same moment; they are checked again every 0.1
        // seconds, and losing the lobby meanwhile makes the loop go on.
        while (!(isInMaster && isInLobby && ownRecordSettled))
        {
            yield return new WaitForSeconds(0.1f);
        }
        // Paid before the way splits, so a player who goes back to a kept match gets the bonuses
        // too.
        PayAccountBonuses();
        // When TryKeptMatch returns true the rejoin is under way and its outcome loads the next
        // scene: the match, or the menu if the match is gone. Loading the menu here as well would
        // compete with it.
        if (PlayerPrefs.HasKey(KeptMatchKey) && TryKeptMatch())
        {
            yield break;
        }
        SceneManager.LoadScene("MenuScene");
    }

    // The welcome bonus is once per account and the new e-mail account's bonus once, at its first
    // sign-in: both are recorded in the account's record, so a new profile on the same account gets
    // neither again. Without the record (its read failed) nothing is paid; the next sign-in tries again.
    private void PayAccountBonuses()
    {
        var record = GameManager.Instance.myPlayerData;
        if (record.data is null)
        {
            return;
        }
        // Collects the entries to mark as paid, so that both bonuses go to the record in one
        // update. With neither recorded and FirstTime unset, a fresh registration gets 5000 + 500
        // = 5500 coins and two entries; with FirstTime at 1 it gets 500, and still two entries.
        var paid = new Dictionary<string, string>(StringComparer.Ordinal);
        if (record.Value(AccountBonuses.WelcomeBonusKey) is null)
        {
            // A device that paid it before the record kept it has paid this account already.
            if (PlayerPrefs.GetInt(FirstTimeKey, 0) != 1)
            {
                addCoinsRequest(WelcomeBonus);
            }
            // Marked even when this device skipped the payment, so that another device does not
            // pay the account again.
            paid[AccountBonuses.WelcomeBonusKey] = AccountBonuses.Paid;
        }
        // Either sign is enough, and joining them in one condition pays the bonus once when the
        // flag and the record both say it is due.
        if (emailBonusDue || string.Equals(record.Value(AccountBonuses.EmailAccountBonusKey), AccountBonuses.Due, StringComparison.Ordinal))
        {
            addCoinsRequest(NewEmailAccountBonus);
            paid[AccountBonuses.EmailAccountBonusKey] = AccountBonuses.Paid;
        }
        // Cleared here so that another account signed in during the same run does not inherit the
        // bonus.
        emailBonusDue = false;
        if (paid.Count > 0)
        {
            AccountBonuses.Remember(record, paid);
        }
        PlayerPrefs.SetInt(FirstTimeKey, 1);
        // Written at once: a bonus is never paid twice even if the program does not end cleanly.
        PlayerPrefs.Save();
    }

    /// <summary>Drops the player's state and returns to the login scene.</summary>
    public void switchUser()
    {
        var gm = GameManager.Instance;
        gm.avatarMy = null;
        gm.logged = false;
        gm.resetAllData();
        // The kept match belongs to the player who leaves; if it stayed, WaitForMenu would try to
        // take the next account into that seat.
        ForgetMatch();
        SceneManager.LoadScene("LoginSplash");
    }

    public void showMenu()
    {
        menuCanvas?.SetActive(true);
        if (playerName is not null)
        {
            playerName.text = GameManager.Instance.nameMy ?? "";
        }
        // Without a loaded avatar the image keeps the sprite it already has.
        if (playerAvatar is not null && GameManager.Instance.avatarMy is { } avatar)
        {
            playerAvatar.sprite = avatar;
        }
        splashCanvas?.SetActive(false);
    }

    /// <summary>
    /// Sets the display name to the backend id, not the player's nickname. The friends list relies
    /// on this: it uses a friend's display name as the id whose record it reads.
    /// </summary>
    private void SetTitleDisplayName() =>
        Api.UpdateTitleDisplayName(new UpdateTitleDisplayNameRequest(PlayFabId),
            _ => Log.Info("Title Display name updated successfully"),
            error => Log.Info("Title Display name updated error: " + error.Code));

    private void ShowLoadingCanvas()
    {
        loginCanvas?.SetActive(false);
        splashCanvas?.SetActive(true);
    }

    private void ShowRegisterNotice(string text)
    {
        if (registerInvalidInput is not null)
        {
            registerInvalidInput.text = text;
            registerInvalidInput.gameObject.SetActive(true);
        }
    }

    private void ShowResetNotice(string text)
    {
        if (resetPasswordInformationText is not null)
        {
            resetPasswordInformationText.text = text;
            resetPasswordInformationText.gameObject.SetActive(true);
        }
    }

    /// <summary>
    /// Clears both places a password can be in; with only one cleared, ReadRememberedPassword could
    /// still return the refused password.
    /// </summary>
    private void ForgetCredentials()
    {
        PlayerPrefs.DeleteKey(EmailAccountKey);
        PlayerPrefs.DeleteKey(PasswordKey);
        OnlineServices.Current.Credentials.Delete(PasswordKey);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Seals the password and removes any clear copy. It does not save the preferences itself; both
    /// callers do so right after setting the login type.
    /// </summary>
    private void RememberCredentials(string email, string password)
    {
        PlayerPrefs.SetString(EmailAccountKey, email);
        OnlineServices.Current.Credentials.Write(PasswordKey, password);
        PlayerPrefs.DeleteKey(PasswordKey);
    }

    // A password kept in the clear by an older build is still honoured once, then sealed.
    private string ReadRememberedPassword()
    {
        // The sealed password takes precedence, and a clear one is looked at only when none can be
        // read.
        if (OnlineServices.Current.Credentials.TryRead(PasswordKey, out var sealedPassword))
        {
            return sealedPassword;
        }
        if (PlayerPrefs.HasKey(PasswordKey))
        {
            var plain = PlayerPrefs.GetString(PasswordKey, "");
            // Sealed before the clear copy is deleted, so an interruption between the two steps
            // does not lose the password.
            OnlineServices.Current.Credentials.Write(PasswordKey, plain);
            PlayerPrefs.DeleteKey(PasswordKey);
            PlayerPrefs.Save();
            return plain;
        }
        return "";
    }

    private static string NewGuestName() => GuestNames.Next(GameRandom.Range);
}
