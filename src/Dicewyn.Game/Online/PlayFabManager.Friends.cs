using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.Prefs;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Online;

// Friends over the backend and the chat: the list, the friends' statuses, challenges and blocks.
public sealed partial class PlayFabManager
{
    private const string GameSceneName = "GameScene";

    // The status published last on this chat connection; -1 while none is.
    private int publishedStatus = -1;

    /// <summary>Requests the friends list (and the block list) and fills the friends screen.</summary>
    public void GetPlayfabFriends()
    {
        Log.Info("IND");
        Api.GetFriendsList(new GetFriendsListRequest(IncludeSocialFriends: true), OnFriendsList, error => Log.Info("Playfab Error: " + error.Message));
        RefreshBlockedList();
    }

    private void OnFriendsList(GetFriendsListResult result)
    {
        var gm = GameManager.Instance;
        Log.Info("Friends list Playfab: " + result.Friends.Count.ToString(CultureInfo.InvariantCulture));
        if (gm.friendsIDForStatus.Count > 0)
        {
            chatClient?.RemoveFriends(gm.friendsIDForStatus);
        }
        var ids = new List<string>();
        var names = new List<string>();
        foreach (var friend in result.Friends)
        {
            ids.Add(friend.FriendPlayerId);
            Log.Info("Title: " + friend.TitleDisplayName);
            names.Add(string.Empty);
        }
        gm.friendsIDForStatus = [.. ids];
        if (ids.Count > 0)
        {
            chatClient?.AddFriends(ids);
        }
        if (gm.facebookFriendsMenu is { } menu && menu)
        {
            menu.addPlayFabFriends(ids, names, null);
            // A player of the social network also sees its friends who do not play yet.
            if (string.Equals(PlayerPrefs.GetString(MyPlayerData.LoggedTypeKey, ""), "Facebook", StringComparison.Ordinal))
            {
                gm.facebookManager?.getFacebookInvitableFriends();
            }
        }
        for (var i = 0; i < result.Friends.Count; i++)
        {
            var position = i;
            var friend = result.Friends[i];
            // Every account's display name is its backend id.
            var recordOf = string.IsNullOrEmpty(friend.TitleDisplayName) ? friend.FriendPlayerId : friend.TitleDisplayName;
            Api.GetUserData(new GetUserDataRequest(recordOf), record =>
            {
                var name = record.Data.TryGetValue(MyPlayerData.PlayerName, out var entry) ? entry.Value : string.Empty;
                Log.Info("Added " + name);
                if (GameManager.Instance.facebookFriendsMenu is { } shown && shown)
                {
                    shown.updateName(position, name, friend.FriendPlayerId, new MyPlayerData(record.Data, own: false));
                }
            }, error => Log.Info("Data updated error " + error.Message));
        }
        if (PlayerPrefs.GetString(MyPlayerData.LoggedTypeKey, string.Empty) == "Facebook")
        {
            // The social network's invitable friends join the list through the social-network manager.
            Log.Info("Invitable friends come from the social network");
        }
    }

    /// <summary>Reads the block list into <see cref="GameManager.blockedIDs"/> and shows it on the friends screen.</summary>
    public void RefreshBlockedList()
    {
        if (Backend is null)
        {
            return;
        }
        Api.GetBlockedList(blocked =>
        {
            var gm = GameManager.Instance;
            gm.blockedIDs = new HashSet<string>(blocked.Select(b => b.FriendPlayerId), StringComparer.Ordinal);
            if (gm.facebookFriendsMenu is { friendsMenu.activeSelf: true } menu && menu)
            {
                menu.showBlocked(blocked);
            }
        }, error => Log.Info("Block list error: " + error.Message));
    }

    /// <summary>Blocks a player: its bubbles are no longer shown, and the servers drop its requests and challenges.</summary>
    public void BlockPlayer(string id, Action? done = null)
    {
        Log.Info("Block " + id);
        Api.BlockPlayer(new BlockPlayerRequest(id), () =>
        {
            GameManager.Instance.blockedIDs.Add(id);
            Log.Info("Blocked " + id);
            done?.Invoke();
        }, error => Log.Info("Error blocking player: " + error.Code));
    }

    /// <summary>Lifts a block.</summary>
    public void UnblockPlayer(string id, Action? done = null) =>
        Api.UnblockPlayer(new UnblockPlayerRequest(id), () =>
        {
            GameManager.Instance.blockedIDs.Remove(id);
            Log.Info("Unblocked " + id);
            done?.Invoke();
        }, error => Log.Info("Error unblocking player: " + error.Code));

    /// <summary>Sends an invitation to play to friend <paramref name="id"/>; <paramref name="message"/> is the stake and the room, joined by ";".</summary>
    public void challengeFriend(string id, string message)
    {
        chatClient?.SendPrivateMessage(id, ChallengeInvitation.Text(GameManager.Instance.nameMy, message));
        Log.Info("Send invitation to: " + id);
    }

    /// <summary>
    /// Challenges a friend: creates this player's private room at the current stake and, once the room
    /// has its code, sends the invitation to it.
    /// </summary>
    public void StartChallenge(string id)
    {
        var gm = GameManager.Instance;
        if (!StaticStrings.bidValues.Contains(gm.payoutCoins))
        {
            gm.payoutCoins = StaticStrings.bidValues[0];
        }
        if (MyPlayerData.GetCoins() < gm.payoutCoins)
        {
            Menu.DialogGUIController.instance?.Show(Menu.GameConfigrationController.NotEnoughCoins);
            return;
        }
        if (!CanPlayOnline)
        {
            gm.connectionLost?.showDialog();
            return;
        }
        gm.type = MyGameType.Private;
        gm.offlineMode = false;
        gm.requiredPlayers = 2;
        gm.challengedFriendID = id;
        gm.inviteFriendActivated = true;
        CreatePrivateRoom();
        gm.setMyData?.MatchPlayer();
    }

    // The challenge waits for the room, whose code it carries.
    private void SendPendingChallenge()
    {
        var gm = GameManager.Instance;
        if (!gm.inviteFriendActivated || gm.challengedFriendID.Length == 0 || gm.privateRoomID is not { Length: > 0 } code)
        {
            return;
        }
        gm.inviteFriendActivated = false;
        challengeFriend(gm.challengedFriendID, gm.payoutCoins.ToString(CultureInfo.InvariantCulture) + ChallengeInvitation.Separator + code);
    }

    private void OnStatusUpdated(ChatStatusUpdate update)
    {
        Log.Info("STATUS UPDATE CHAT!");
        var status = update.Status.ToString(CultureInfo.InvariantCulture);
        Log.Info("Status change for: " + update.UserId + " to: " + status);
        var statuses = GameManager.Instance.friendsStatuses;
        if (statuses.Find(pair => pair[0] == update.UserId) is { } known)
        {
            known[1] = status;
        }
        else
        {
            statuses.Add([update.UserId, status]);
        }
        if (GameManager.Instance.facebookFriendsMenu is { } menu && menu)
        {
            menu.updateFriendStatus(update.Status, update.UserId);
        }
    }

    private void OnPrivateMessage(ChatPrivateMessage message)
    {
        if (message.Sender == PlayFabId || !message.Message.Contains(ChallengeInvitation.Prefix, StringComparison.Ordinal))
        {
            return;
        }
        if (ChallengeInvitation.Parse(message.Message, out var problem) is not { } invitation)
        {
            Log.Info("Invitation dropped: " + problem);
            return;
        }
        if (GameManager.Instance.blockedIDs.Contains(message.Sender))
        {
            Log.Info("Invitation dropped: the sender is blocked");
            return;
        }
        if (GameManager.Instance.invitationDialog is not { } dialog || !dialog || dialog.GetComponent<PhotonChatListener>() is not { } listener)
        {
            Log.Info("Invitation dropped: no invitation dialog here");
            return;
        }
        listener.showInvitationDialog("invited", invitation.Name, message.Sender, invitation.Room, invitation.Stake);
    }

    // "In a match" while the match scene is shown, online otherwise; told only when it changes.
    private void PublishPresence()
    {
        if (publishedStatus < 0 || chatClient is not { IsConnected: true } chat)
        {
            return;
        }
        var wanted = World.Current.ActiveScene.name == GameSceneName ? ChatUserStatus.Playing : ChatUserStatus.Online;
        if (wanted != publishedStatus && chat.SetOnlineStatus(wanted))
        {
            publishedStatus = wanted;
        }
    }
}
