/*
 * Signs the player in to the social network, turns that session into a backend login or an account
 * link, and switches the login screen's dialogs. A submitted sign-in runs from SubmitSocialSignIn
 * through EndSignIn and OnLoggedIn to initSession, which Awake also calls to resume a stored
 * session. initSession sends the name and picture requests, and their answers lead to
 * ContinueWithBackend. GameManager.LinkFbAccount, set before the dialog opens, decides between
 * link and login, so a successful sign-in must leave it untouched. The stored LoggedType has to
 * read "Facebook" before initSession runs, or it returns at once.
 */
using System.Globalization;
using System.Text.Json;
using Dicewyn.Engine;
using Dicewyn.Engine.Device;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Dicewyn.Game.Online;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Account;

/// <summary>
/// The social network's side of the game: its sign-in (through the network's login screen), the own name
/// and picture, the hand-over of the access token to the backend login or link, invitable friends and
/// invitations; also the login screen's dialogs and the way into a random game.
/// </summary>
public sealed class FacebookManager : Behaviour
{
    public const string PublicProfile = "public_profile";
    public const string NamePath = "me?fields=name";
    public const string PicturePath = "/me?fields=picture.width(200).height(200)";
    /// <summary>
    /// The fields asked for here are the ones getFacebookInvitableFriends reads; without name an
    /// entry is dropped by the friends screen, and without picture it keeps its default image.
    /// </summary>
    public const string InvitableFriendsPath = "/me/invitable_friends?limit=5000&fields=id,name,picture.width(100).height(100)";

    /// <summary>
    /// Turned on by initSession and off by LinkFailed; while it is true, FBLogin goes to a match
    /// and IDLogin and GuestLogin do nothing.
    /// </summary>
    public bool LoggedIn;
    public Button? facebookLoginButton, guestLoginButton;
    public GameObject? FbLoginButton;
    public PlayFabManager? playFabManager;
    public FacebookFriendsMenu? facebookFriendsMenu;
    public GameObject? loginCanvas, splashCanvas, idLoginDialog, idRegisterDialog, forgetPasswordDialog;
    public InputField? loginEmail, loginPassword, regiterEmail, registerPassword, registerNickname, resetPasswordEmail;
    public GameObject? loginInvalidEmailorPassword, registerInvalidInput, resetPasswordInformationText;

    // The network's own login screen, built by each scene that can start a social sign-in.
    public GameObject? socialSignInDialog;
    public InputField? socialUserName, socialPassword;
    public Text? socialSignInNotice;

    // The backend step waits for both answers, so a new account is stored with the network's name;
    // a picture error stops it.
    private bool nameAnswered, pictureReady, backendStarted;
    /// <summary>
    /// The LoggedType stored before the current sign-in overwrote it, so that LinkFailed can put it
    /// back.
    /// </summary>
    private string? previousLoggedType;

    private static ISocialNetwork? Social => OnlineServices.Current.Social;

    protected override void Awake()
    {
        Log.Info("FBManager awake");
        var gm = GameManager.Instance;
        gm.facebookManager = this;
        DontDestroyOnLoad(gameObject);
        playFabManager = gm.playfabManager;
        // GameManager.logged outlives a single manager, so a later instance registers itself above
        // but does not initialise the network or open the session again.
        if (gm.logged || Social is not { } social)
        {
            return;
        }
        if (social.IsInitialized)
        {
            social.ActivateApp();
            initSession();
        }
        else
        {
            social.Init(() =>
            {
                if (social.IsInitialized)
                {
                    social.ActivateApp();
                    initSession();
                }
                else
                {
                    Log.Info("Failed to Initialize the Facebook SDK");
                }
            });
        }
        // Set without waiting for Init to answer, and also when Init fails, so the network is
        // initialised at most once through here.
        gm.logged = true;
    }

    protected override void Start()
    {
        Log.Info("FBManager start");
        var gm = GameManager.Instance;
        gm.facebookManager = this;
        playFabManager ??= gm.playfabManager;
        FbLoginButton = GameObject.Find("FbLoginButton");
        // The friends menu registers itself with GameManager in its own Awake, so this may still
        // be null; getFacebookInvitableFriends therefore asks GameManager first and uses this
        // field only as a fallback.
        facebookFriendsMenu = gm.facebookFriendsMenu;
    }

    /// <summary>True where a social network is there to sign in to.</summary>
    public static bool Available => Social is not null;

    /// <summary>Social sign-in, or, once signed in this run, a random match.</summary>
    public void FBLogin()
    {
        if (LoggedIn)
        {
            (playFabManager ?? GameManager.Instance.playfabManager)?.JoinRoomAndStartGame();
            return;
        }
        ShowSignInDialog();
    }

    /// <summary>Starts the social sign-in to link the signed-in account (the menu's link button).</summary>
    public void FBLinkAccount()
    {
        GameManager.Instance.LinkFbAccount = true;
        FBLogin();
    }

    /// <summary>
    /// Clears the link request first, so that the sign-in ends in a backend login even if an
    /// earlier one was meant to link.
    /// </summary>
    public void FBLoginWithoutLink()
    {
        GameManager.Instance.LinkFbAccount = false;
        FBLogin();
    }

    /// <summary>
    /// Opens the same social dialog as FBLogin, but starts no match when already signed in and
    /// leaves LinkFbAccount as it stands.
    /// </summary>
    public void IDLogin()
    {
        if (!LoggedIn)
        {
            ShowSignInDialog();
        }
    }

    public void GuestLogin()
    {
        if (LoggedIn)
        {
            return;
        }
        GameManager.Instance.playfabManager?.Login();
    }

    /// <summary>The network's login screen: sign in with the typed account.</summary>
    public void SubmitSocialSignIn()
    {
        if (Social is not { } social)
        {
            EndSignIn(loggedIn: false);
            return;
        }
        // Only the user name is trimmed; the password goes out exactly as typed, because spaces
        // can be part of it.
        var userName = (socialUserName?.text ?? "").Trim();
        var password = socialPassword?.text ?? "";
        if (userName.Length == 0 || password.Length == 0)
        {
            ShowSignInNotice("Enter the user name and password of your account");
            return;
        }
        socialSignInNotice?.gameObject.SetActive(false);
        social.LogInWithReadPermissions([PublicProfile], new SocialCredentials(userName, password), result =>
        {
            if (!result.LoggedIn)
            {
                // The network's screen stays open with its notice until the player signs in or cancels.
                Clear(socialPassword);
                ShowSignInNotice(result.Error ?? "The sign-in did not succeed");
                return;
            }
            // Close the dialog before going on, which also wipes the password. Passing true keeps
            // LinkFbAccount, which OnLoggedIn and then ContinueWithBackend still have to read. The
            // token is taken to be present whenever LoggedIn is true.
            EndSignIn(loggedIn: true);
            OnLoggedIn(result.AccessToken!);
        });
    }

    /// <summary>The network's login screen closed without a sign-in.</summary>
    public void CancelSocialSignIn() => EndSignIn(loggedIn: false);

    /// <summary>When the player signed in with the social network in this run: the own name and picture.</summary>
    public void initSession()
    {
        Log.Info("FbManager init session");
        // Both are needed: the stored type says that the last sign-in was the social one, and the
        // token says that the network still holds a session. A guest or e-mail player therefore
        // passes through here with no request sent.
        if (!string.Equals(PlayerPrefs.GetString("LoggedType", ""), "Facebook", StringComparison.Ordinal) || Social?.CurrentAccessToken is not { } token)
        {
            return;
        }
        GameManager.Instance.facebookIDMy = token.UserId;
        // Reset before the requests go out; done afterwards, it could wipe an answer that had
        // already come in, and the backend step would wait forever.
        nameAnswered = pictureReady = backendStarted = false;
        callApiToGetName();
        getMyProfilePicture(token.UserId);
        LoggedIn = true;
    }

    public void callApiToGetName() => Social?.GraphRequest(NamePath, result =>
    {
        if (result.Error is null && result.Result is { } root && root.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String)
        {
            GameManager.Instance.nameMy = name.GetString();
            Log.Info("My name " + GameManager.Instance.nameMy);
        }
        // Counts as answered even when the request failed or held no name, so a missing name does
        // not block the login; nameMy then keeps its earlier value.
        nameAnswered = true;
        ContinueWithBackend();
    });

    /// <summary>
    /// Gets the picture's address, then downloads it. The request path is fixed to the signed-in
    /// user, so userID does not change the result.
    /// </summary>
    public void getMyProfilePicture(string userID)
    {
        _ = userID;
        Social?.GraphRequest(PicturePath, result =>
        {
            var url = result.Error is null ? PictureUrl(result.Result) : null;
            if (url is null)
            {
                Log.Info("Error retreiving image: " + (result.Error ?? "no picture in the answer"));
                return;
            }
            var gm = GameManager.Instance;
            gm.avatarMyUrl = url;
            Log.Info("My avatar " + url);
            // The address alone is enough for the backend step; the download below runs on its
            // own, and its failure leaves the avatars unchanged without holding up the login.
            pictureReady = true;
            WebPictures.Download(url, picture =>
            {
                if (picture is null)
                {
                    return;
                }
                var state = GameManager.Instance;
                state.facebookAvatar = picture;
                // The picture becomes the shown avatar only if there is none yet, the record's
                // avatar index is "fb", or a link is pending. A player with built-in avatar "3"
                // keeps it, and the picture is merely offered in the profile editor through
                // facebookAvatar.
                if (state.avatarMy is null || string.Equals(state.myPlayerData.GetAvatarIndex(), "fb", StringComparison.Ordinal) || state.LinkFbAccount)
                {
                    state.avatarMy = picture;
                    if (state.avatarMenu is { } menuAvatar && menuAvatar)
                    {
                        menuAvatar.sprite = picture;
                    }
                }
            });
            ContinueWithBackend();
        });
    }

    /// <summary>Asks for the friends who do not play yet and puts them on the friends screen.</summary>
    public void getFacebookInvitableFriends() => Social?.GraphRequest(InvitableFriendsPath, result =>
    {
        if (result.Error is not null || result.Result is not { } root || !root.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array)
        {
            Log.Info("Something went wrong. " + (result.Error ?? "no list in the answer") + "  " + result.RawResult);
            return;
        }
        Log.Info("Friends Count: " + data.GetArrayLength().ToString(CultureInfo.InvariantCulture));
        var menu = GameManager.Instance.facebookFriendsMenu ?? facebookFriendsMenu;
        if (menu is not null && menu)
        {
            // The invite buttons of the entries call this delegate, so without it a click would
            // send nothing.
            menu.inviteViaNetwork = InviteFriend;
        }
        foreach (var friend in data.EnumerateArray())
        {
            if (menu is null || !menu)
            {
                return;
            }
            menu.AddFacebookFriend(Text(friend, "name"), Text(friend, "id"), PictureUrl(friend) ?? "");
        }
    });

    /// <summary>Invites one friend who does not play yet; an invitation that went out pays the invite reward.</summary>
    public void InviteFriend(string id)
    {
        if (Social is not { } social)
        {
            return;
        }
        social.AppRequest(StaticStrings.facebookInviteMessage, [id], result =>
        {
            Log.Info("RESULT: Cancelled - " + result.Cancelled);
            // A dialog that was not cancelled can still have failed, so the reward needs both
            // tests; a null and an empty error both count as success.
            if (!result.Cancelled && string.IsNullOrEmpty(result.Error))
            {
                MyPlayerDataCoins.addCoinsRequest(StaticStrings.rewardCoinsForFriendInvite);
            }
            Log.Info("REQUEST RESULT: " + result.RawResult);
        });
    }

    public void showLoadingCanvas()
    {
        loginCanvas?.SetActive(false);
        splashCanvas?.SetActive(true);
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
        loginEmail?.ActivateInputField();
    }

    public void CloseLoginDialog()
    {
        loginInvalidEmailorPassword?.SetActive(false);
        Clear(loginEmail);
        Clear(loginPassword);
        loginCanvas?.SetActive(true);
        idLoginDialog?.SetActive(false);
    }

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
        // The matchmaking screen is prepared before either kind of game starts, since both paths
        // below lead on from it. Without a manager only the screen changes.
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
    /// The object is kept across scene loads by DontDestroyOnLoad, so it has to be removed
    /// explicitly.
    /// </summary>
    public void destroy() => DestroyImmediate(gameObject);

    private void ShowSignInDialog()
    {
        // With no dialog in the scene or no network, the attempt ends as a cancelled one, which
        // also drops a pending link request.
        if (socialSignInDialog is null || !socialSignInDialog || Social is null)
        {
            EndSignIn(loggedIn: false);
            return;
        }
        // The login buttons stay off while the dialog is open, so no second sign-in starts from
        // them. After a success they remain off; a cancel or a failed link turns them on again.
        SetLoginButtons(false);
        Clear(socialPassword);
        socialSignInNotice?.gameObject.SetActive(false);
        socialSignInDialog.SetActive(true);
        socialUserName?.ActivateInputField();
    }

    private void EndSignIn(bool loggedIn)
    {
        if (socialSignInDialog is { } dialog && dialog)
        {
            dialog.SetActive(false);
        }
        Clear(socialPassword);
        if (!loggedIn)
        {
            SetLoginButtons(true);
            // A link request left standing would turn the next ordinary sign-in into a link.
            GameManager.Instance.LinkFbAccount = false;
            Log.Info("User cancelled login");
        }
    }

    private void OnLoggedIn(SocialAccessToken token)
    {
        var gm = GameManager.Instance;
        gm.facebookIDMy = token.UserId;
        foreach (var permission in token.Permissions)
        {
            Log.Info(permission);
        }
        // The order matters: the old type is read before it is overwritten, and the new one is
        // stored before initSession, which checks it.
        previousLoggedType = PlayerPrefs.GetString("LoggedType", "");
        PlayerPrefs.SetString("LoggedType", "Facebook");
        PlayerPrefs.Save();
        // Linking starts from the menu with an account already signed in, so the login and splash
        // canvases are left alone then.
        if (!gm.LinkFbAccount)
        {
            showLoadingCanvas();
        }
        initSession();
    }

    // The backend login or link once the name and the picture have both answered.
    private void ContinueWithBackend()
    {
        // Each answer calls this, and the later one gets through. If the name comes first,
        // pictureReady is still false and the call returns; the picture's call then passes and
        // sets backendStarted, which stops any further call until initSession resets it.
        if (!nameAnswered || !pictureReady || backendStarted)
        {
            return;
        }
        backendStarted = true;
        var gm = GameManager.Instance;
        var manager = playFabManager ?? gm.playfabManager;
        if (manager is null)
        {
            return;
        }
        if (gm.LinkFbAccount)
        {
            // The request is used up before the link starts, so it cannot carry over to a later
            // sign-in.
            gm.LinkFbAccount = false;
            manager.LinkFacebookAccount(LinkFailed);
        }
        else
        {
            manager.LoginWithFacebook();
        }
    }

    // A link that did not happen leaves the account as it was, and the link button can try again.
    private void LinkFailed()
    {
        // With LoggedIn left true, the next press of the link button would start a match through
        // FBLogin instead of opening the dialog.
        LoggedIn = false;
        PlayerPrefs.SetString("LoggedType", previousLoggedType ?? "");
        PlayerPrefs.Save();
        SetLoginButtons(true);
    }

    private void SetLoginButtons(bool interactable)
    {
        if (facebookLoginButton is { } social && social)
        {
            social.interactable = interactable;
        }
        if (guestLoginButton is { } guest && guest)
        {
            guest.interactable = interactable;
        }
    }

    private void ShowSignInNotice(string text)
    {
        if (socialSignInNotice is not null)
        {
            socialSignInNotice.text = text;
            socialSignInNotice.gameObject.SetActive(true);
        }
    }

    /// <summary>
    /// Follows picture, data, url and returns null as soon as a step is missing or of another kind:
    /// {"picture":{"data":{"url":"a"}}} gives "a", {"picture":"a"} gives null. Each kind is checked
    /// before the next lookup because TryGetProperty throws on anything but an object.
    /// </summary>
    private static string? PictureUrl(JsonElement? node) =>
        node is { ValueKind: JsonValueKind.Object } n && n.TryGetProperty("picture", out var picture) && picture.ValueKind == JsonValueKind.Object
        && picture.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object
        && data.TryGetProperty("url", out var url) && url.ValueKind == JsonValueKind.String
            ? url.GetString()
            : null;

    /// <summary>
    /// A missing or non-string property gives an empty text, so {"id":5} yields "" for id. The node
    /// itself must be a JSON object, or TryGetProperty throws.
    /// </summary>
    private static string Text(JsonElement node, string property) =>
        node.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";

    private static void Clear(InputField? field)
    {
        if (field is not null)
        {
            field.text = "";
        }
    }
}
