using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Account;

/// <summary>
/// The friends screen: backend friends with their live status and the challenge and remove buttons,
/// the social network's invitable friends with their invite button, the blocked players with their
/// unblock button, and the filter over the names.
/// </summary>
public sealed class FacebookFriendsMenu : Behaviour
{
    public const string OfflineText = "Offline";
    public const string OnlineText = "Online";
    public const string PlayingText = "In a match";

    public static readonly Color OfflineColor = Color.red;
    public static readonly Color OnlineColor = Color.green;
    public static readonly Color PlayingColor = Color.FromBytes(255, 190, 40);

    public ScrollList? list;
    public GameObject? friendPrefab, friendPrefab2, blockedPrefab;
    public GameObject? friendsMenu, mainMenu;
    public InputField? filterInputField;
    public GameObject? confirmDialog;
    public Text? confirmDialogText;
    public Button? confirmDialogButton;
    public Menu.PlayerInfoController? playerInfo;
    public List<GameObject> friendsObjects = [];
    public string[] playersAvatars = [];

    /// <summary>Sends the social network's invitation to a friend who does not play yet; set by the social-network manager.</summary>
    public Action<string>? inviteViaNetwork;

    // Each backend friend's record, by position, once it was read: its profile opens from the entry.
    private readonly Dictionary<int, MyPlayerData> records = [];
    private readonly List<GameObject> blockedObjects = [];

    protected override void Awake()
    {
        GameManager.Instance.facebookFriendsMenu = this;
        playersAvatars = StaticGameVariablesController.AvatarHandles();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(GameManager.Instance.facebookFriendsMenu, this))
        {
            GameManager.Instance.facebookFriendsMenu = null;
        }
    }

    /// <summary>Opens the screen and asks for the lists anew.</summary>
    public void Open()
    {
        friendsMenu?.SetActive(true);
        GameManager.Instance.playfabManager?.GetPlayfabFriends();
    }

    /// <summary>One hidden entry per backend friend; each shows once its name has been read.</summary>
    public void addPlayFabFriends(IReadOnlyList<string> playfabIDs, IReadOnlyList<string> playfabFBName, IReadOnlyList<string>? playfabFBID)
    {
        ArgumentNullException.ThrowIfNull(playfabIDs);
        ArgumentNullException.ThrowIfNull(playfabFBName);
        _ = playfabFBID;
        DestroyEntries(friendsObjects);
        records.Clear();
        friendsMenu?.SetActive(true);
        for (var i = 0; i < playfabIDs.Count; i++)
        {
            var id = playfabIDs[i];
            var position = i;
            var entry = NewEntry(friendPrefab2, "Friend_" + id, playfabFBName[i]);
            if (entry is null)
            {
                continue;
            }
            var script = entry.GetComponent<PlayFabFriendScript>() ?? entry.AddComponent<PlayFabFriendScript>();
            script.playfabID = id;
            Log.Info("ADD LISTENER");
            Bind(entry, "InviteFriendButton", () => ChallengeFriend(id));
            Bind(entry, "DeleteFriend", () => RemoveFriend(id, NameOf(entry), entry));
            Bind(entry, "Avatar", () => ShowFriendProfile(position, id));
            friendsObjects.Add(entry);
            if (KnownStatus(id) is { } status)
            {
                ShowStatus(script, status);
            }
            entry.SetActive(playfabFBName[i].Length > 0);
        }
        FilterFriends();
    }

    /// <summary>The name of backend friend <paramref name="i"/> has arrived: the entry shows, with its avatar.</summary>
    public void updateName(int i, string text, string id, MyPlayerData? data = null)
    {
        Log.Info(i.ToString(CultureInfo.InvariantCulture) + " -- " + friendsObjects.Count.ToString(CultureInfo.InvariantCulture));
        if (i < 0 || i >= friendsObjects.Count || !friendsObjects[i])
        {
            return;
        }
        var entry = friendsObjects[i];
        if (entry.GetComponent<PlayFabFriendScript>()?.playfabID != id)
        {
            return;
        }
        SetText(entry, "FriendName", FriendNames.Cut(text));
        if (data is not null)
        {
            records[i] = data;
            if (entry.Find("Avatar/FriendAvatar")?.GetComponent<Image>() is { } avatar)
            {
                avatar.sprite = AvatarOf(data);
                // A social player's avatar is the network's picture, kept as an address beside the index.
                if (data.GetAvatarIndex() == "fb" && data.Value(MyPlayerData.PlayerAvatarUrlKey) is { Length: > 0 } pictureUrl)
                {
                    loadImage(pictureUrl, avatar);
                }
            }
        }
        entry.SetActive(text.Length > 0);
        FilterFriends();
    }

    /// <summary>Shows a friend's status on its entries: offline in red, online in green, in a match in amber; other codes change nothing.</summary>
    public void updateFriendStatus(int status, string id)
    {
        foreach (var entry in friendsObjects)
        {
            if (entry && entry.GetComponent<PlayFabFriendScript>() is { } script && script.playfabID == id)
            {
                ShowStatus(script, status);
            }
        }
    }

    /// <summary>A social-network friend who does not play yet, with the invite button.</summary>
    public void AddFacebookFriend(string friendName, string id, string? pictureUrl)
    {
        if (string.IsNullOrEmpty(friendName))
        {
            return;
        }
        var entry = NewEntry(friendPrefab, "Invitable_" + id, FriendNames.Cut(friendName));
        if (entry is null)
        {
            return;
        }
        Bind(entry, "InviteFriendButton", () => InviteFriend(id));
        friendsObjects.Add(entry);
        if (!string.IsNullOrEmpty(pictureUrl) && entry.Find("Avatar/FriendAvatar")?.GetComponent<Image>() is { } picture)
        {
            loadImage(pictureUrl, picture);
        }
        FilterFriends();
    }

    /// <summary>Downloads a picture into the image; a failed download leaves it as it was.</summary>
    public void loadImage(string url, Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        Engine.Device.WebPictures.Download(url, downloaded =>
        {
            if (downloaded is not null && image)
            {
                image.sprite = downloaded;
            }
        });
    }

    /// <summary>Asks before removing a friend.</summary>
    public void RemoveFriend(string id, string friendName, GameObject friend)
    {
        Log.Info("click");
        if (confirmDialogText is not null)
        {
            confirmDialogText.text = "Remove " + friendName + " from your friends?";
        }
        confirmDialog?.SetActive(true);
        if (confirmDialogButton is not null)
        {
            confirmDialogButton.onClick.RemoveAllListeners();
            confirmDialogButton.onClick.AddListener(Menu.ClickSound.Play);
            confirmDialogButton.onClick.AddListener(() => removeFriendRequest(id, friend));
        }
    }

    /// <summary>Removes the friend on the backend and hides its entry.</summary>
    public void removeFriendRequest(string id, GameObject friend)
    {
        Log.Info("REMOVE CLICK");
        Menu.WindowTransitionController.Hide(confirmDialog);
        var backend = GameManager.Instance.backendService;
        if (backend is null)
        {
            return;
        }
        backend.RemoveFriend(new RemoveFriendRequest(id), () =>
        {
            Log.Info("Removed friend successfully");
            if (friend)
            {
                friend.SetActive(false);
                list?.Layout();
            }
        }, error => Log.Info("Error removing friend: " + error.Code));
    }

    /// <summary>The blocked players, each with its unblock button, after the friends.</summary>
    public void showBlocked(IReadOnlyList<FriendInfo> blocked)
    {
        ArgumentNullException.ThrowIfNull(blocked);
        DestroyEntries(blockedObjects);
        foreach (var player in blocked)
        {
            var id = player.FriendPlayerId;
            var entry = NewEntry(blockedPrefab, "Blocked_" + id, FriendNames.Cut(id));
            if (entry is null)
            {
                continue;
            }
            Bind(entry, "UnblockButton", () => Unblock(id, entry));
            blockedObjects.Add(entry);
            GameManager.Instance.backendService?.GetUserData(new GetUserDataRequest(id), record =>
            {
                if (entry && record.Data.TryGetValue(MyPlayerData.PlayerName, out var name) && name.Value.Length > 0)
                {
                    SetText(entry, "FriendName", FriendNames.Cut(name.Value));
                    FilterFriends();
                }
            }, error => Log.Info("Data updated error " + error.Message));
        }
        FilterFriends();
    }

    /// <summary>Clears the filter, drops every entry and closes the screen.</summary>
    public void hideFriends()
    {
        filterInputField?.SetTextWithoutNotify(string.Empty);
        DestroyEntries(friendsObjects);
        DestroyEntries(blockedObjects);
        records.Clear();
        Menu.WindowTransitionController.Hide(friendsMenu);
    }

    /// <summary>Shows the entries whose name holds the filter text, whatever the case; entries without a name stay hidden.</summary>
    public void FilterFriends()
    {
        var filter = (filterInputField?.text ?? string.Empty).ToLowerInvariant();
        foreach (var entry in friendsObjects.Concat(blockedObjects))
        {
            if (!entry)
            {
                continue;
            }
            var name = NameOf(entry);
            entry.SetActive(name.Length > 0 && name.ToLowerInvariant().Contains(filter, StringComparison.Ordinal));
        }
        list?.Layout();
    }

    /// <summary>Sends the social network's invitation to a friend who does not play yet.</summary>
    public void InviteFriend(string id)
    {
        Log.Info(id);
        inviteViaNetwork?.Invoke(id);
    }

    /// <summary>Closes the screen and challenges the friend to this player's new private room.</summary>
    public void ChallengeFriend(string id)
    {
        Log.Info("Challenge friend: " + id);
        hideFriends();
        GameManager.Instance.playfabManager?.StartChallenge(id);
    }

    // A friend's profile, with the block button.
    private void ShowFriendProfile(int position, string id)
    {
        if (playerInfo is null || !records.TryGetValue(position, out var data) || position >= friendsObjects.Count)
        {
            return;
        }
        playerInfo.ShowPlayerInfo(AvatarOf(data), data.GetPlayerName() is { Length: > 0 } name ? name : NameOf(friendsObjects[position]), data);
        playerInfo.OfferBlock(id, () => GameManager.Instance.playfabManager?.BlockPlayer(id, () =>
        {
            playerInfo.Close();
            if (friendsMenu is { activeSelf: true })
            {
                GameManager.Instance.playfabManager?.GetPlayfabFriends();
            }
        }));
    }

    private void Unblock(string id, GameObject entry) =>
        GameManager.Instance.playfabManager?.UnblockPlayer(id, () =>
        {
            if (entry)
            {
                blockedObjects.Remove(entry);
                DestroyImmediate(entry);
                list?.Layout();
            }
        });

    private string? AvatarOf(MyPlayerData data) =>
        int.TryParse(data.GetAvatarIndex(), NumberStyles.None, CultureInfo.InvariantCulture, out var index) && index >= 0 && index < playersAvatars.Length
            ? playersAvatars[index]
            : playersAvatars.FirstOrDefault();

    private GameObject? NewEntry(GameObject? template, string entryName, string shownName)
    {
        if (template is null || list is null)
        {
            return null;
        }
        var entry = Instantiate(template, list.content ?? list.gameObject);
        entry.name = entryName;
        entry.SetActive(true);
        SetText(entry, "FriendName", shownName);
        return entry;
    }

    private void DestroyEntries(List<GameObject> entries)
    {
        foreach (var entry in entries)
        {
            if (entry)
            {
                DestroyImmediate(entry);
            }
        }
        entries.Clear();
        list?.Layout();
    }

    private static string? KnownStatus(string id) =>
        GameManager.Instance.friendsStatuses.Find(pair => pair[0] == id)?[1];

    private static void ShowStatus(PlayFabFriendScript script, string status)
    {
        if (int.TryParse(status, NumberStyles.None, CultureInfo.InvariantCulture, out var code))
        {
            ShowStatus(script, code);
        }
    }

    private static void ShowStatus(PlayFabFriendScript script, int status)
    {
        var (text, color) = status switch
        {
            ChatUserStatus.Offline => (OfflineText, OfflineColor),
            ChatUserStatus.Online => (OnlineText, OnlineColor),
            ChatUserStatus.Playing => (PlayingText, PlayingColor),
            _ => ((string?)null, Color.white),
        };
        if (text is null)
        {
            return;
        }
        if (script.statusIndicatorText is not null)
        {
            script.statusIndicatorText.text = text;
        }
        if (script.statusIndicator is not null)
        {
            script.statusIndicator.color = color;
        }
    }

    private static string NameOf(GameObject entry) => entry.Find("FriendName")?.GetComponent<Text>()?.text ?? string.Empty;

    private static void SetText(GameObject entry, string path, string text)
    {
        if (entry.Find(path)?.GetComponent<Text>() is { } label)
        {
            label.text = text;
        }
    }

    private static void Bind(GameObject entry, string path, Action onClick)
    {
        if (entry.Find(path)?.GetComponent<Button>() is { } button)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(Menu.ClickSound.Play);
            button.onClick.AddListener(onClick);
        }
    }
}
