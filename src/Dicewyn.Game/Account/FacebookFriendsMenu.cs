using Dicewyn.Engine;
using Dicewyn.Engine.Device;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Dicewyn.Game.Menu;
using Dicewyn.Game.Online;

namespace Dicewyn.Game.Account;

/// <summary>
/// The friends screen: its entries, the filter and closing, and the social network's own part, its
/// friends who do not play yet with their invite buttons and the invite reward.
/// </summary>
public sealed partial class FacebookFriendsMenu : Behaviour
{
    /// <summary>Names longer than this are cut to <see cref="CutLength"/> characters and "...".</summary>
    public const int LongestWholeName = 13;
    public const int CutLength = 12;

    public GameObject? list, friendPrefab, friendPrefab2, friendsMenu, mainMenu;
    public InputField? filterInputField;
    public PlayFabManager? playFabManager;
    public GameObject? confirmDialog;
    public Text? confirmDialogText;
    public Button? confirmDialogButton;
    public List<GameObject> friendsObjects = [];
    public string[] playersAvatars = [];

    /// <summary>The name as an entry shows it.</summary>
    public static string CutName(string? name) =>
        name is { Length: > LongestWholeName } ? name[..CutLength] + "..." : name ?? string.Empty;

    /// <summary>Adds one social-network friend with an invite button; a friend without a name is left out.</summary>
    public void AddFacebookFriend(string friendsNames, string friendsIDs, string friendsAvatars)
    {
        if (string.IsNullOrEmpty(friendsNames) || friendPrefab is null || list is null)
        {
            return;
        }
        var entry = Instantiate(friendPrefab, list);
        // Named by place, so that a script finds each entry rather than the template.
        entry.name = "SocialFriend" + friendsObjects.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        entry.SetActive(true);
        SetName(entry, CutName(friendsNames));
        if (entry.Find("InviteFriendButton")?.GetComponent<Button>() is { } invite)
        {
            invite.onClick.RemoveAllListeners();
            invite.onClick.AddListener(() => InviteFriend(friendsIDs));
        }
        entry.transform.localScale = System.Numerics.Vector2.One;
        friendsObjects.Add(entry);
        list.GetComponent<ScrollList>()?.Layout();
        if (entry.Find("Avatar/FriendAvatar")?.GetComponent<Image>() is { } avatar)
        {
            loadImage(friendsAvatars, avatar);
        }
    }

    /// <summary>Invites one social-network friend; an invitation that went out pays the invite reward.</summary>
    public void InviteFriend(string i)
    {
        Log.Info(i);
        if (OnlineServices.Current.Social is not { } social)
        {
            return;
        }
        social.AppRequest(StaticStrings.facebookInviteMessage, [i], result =>
        {
            Log.Info("RESULT: Cancelled - " + result.Cancelled);
            if (!result.Cancelled && string.IsNullOrEmpty(result.Error))
            {
                MyPlayerDataCoins.addCoinsRequest(StaticStrings.rewardCoinsForFriendInvite);
            }
            Log.Info("REQUEST RESULT: " + result.RawResult);
        });
    }

    /// <summary>Downloads a picture into the image; a failed download leaves it as it was.</summary>
    public void loadImage(string url, Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        WebPictures.Download(url, picture =>
        {
            if (picture is not null && image)
            {
                image.sprite = picture;
            }
        });
    }

    /// <summary>Clears the filter, removes this opening's entries and closes the screen.</summary>
    public void hideFriends()
    {
        ClearEntries();
        if (friendsMenu is { } screen && screen)
        {
            WindowTransitionController.Hide(screen);
        }
    }

    /// <summary>Clears the filter and removes the entries, for a new opening.</summary>
    public void ClearEntries()
    {
        if (filterInputField is not null)
        {
            filterInputField.text = string.Empty;
        }
        foreach (var entry in friendsObjects)
        {
            if (entry)
            {
                DestroyImmediate(entry);
            }
        }
        friendsObjects = [];
        list?.GetComponent<ScrollList>()?.Layout();
    }

    /// <summary>Shows the entries whose name holds the filter text, in any case; entries without a name stay hidden.</summary>
    public void FilterFriends()
    {
        var filter = (filterInputField?.text ?? string.Empty).ToLowerInvariant();
        foreach (var entry in friendsObjects)
        {
            if (!entry)
            {
                continue;
            }
            var name = NameOf(entry);
            entry.SetActive(name.Length > 0 && name.ToLowerInvariant().Contains(filter, StringComparison.Ordinal));
        }
        list?.GetComponent<ScrollList>()?.Layout();
    }

    private static void SetName(GameObject entry, string name)
    {
        if (entry.Find("FriendName")?.GetComponent<Text>() is { } text)
        {
            text.text = name;
        }
    }

    private static string NameOf(GameObject entry) => entry.Find("FriendName")?.GetComponent<Text>()?.text ?? string.Empty;
}
