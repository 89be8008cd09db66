using Dicewyn.Engine;
using Dicewyn.Game.Core.Events;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Core.Match;

/// <summary>The side controls: a player's card, adding a friend, the tip and the chat window.</summary>
public sealed partial class GameGUIController
{
    public void ButtonClick(string id)
    {
        CurrentPlayerID = id;
        var seat = GetPlayerPosition(id);
        if (seat < 0 || playerObjects[seat].AvatarObject is not { Active: true })
        {
            return;
        }
        var player = playerObjects[seat];
        if (seat == myIndex)
        {
            playerInfo?.ShowPlayerInfo(0);
        }
        else
        {
            playerInfo?.ShowPlayerInfo(player.avatar, player.name ?? string.Empty, player.data);
            // A friend already needs no request; a bot cannot be blocked.
            if (friendCheck is not null && friendCheck.friends.Contains(id))
            {
                playerInfo?.addFriendButton?.SetActive(false);
            }
            if (!player.isBot && GameManager.Instance.playfabManager is { } manager && manager)
            {
                playerInfo?.OfferBlock(id, () => BlockPlayer(id));
            }
        }
    }

    /// <summary>Blocks an opponent: its bubbles are no longer shown here, and the servers drop its requests.</summary>
    public void BlockPlayer(string id)
    {
        playerInfo?.Close();
        friendCheck?.friends.Remove(id);
        GameManager.Instance.playfabManager?.BlockPlayer(id);
    }

    // An opponent asks to be friends: only the player asked sees it, and not from a blocked player.
    private void ShowFriendRequest(string? text)
    {
        if (text is null || EventText.FriendSender(text) is not { } sender)
        {
            return;
        }
        var first = text.IndexOf(EventText.Separator, StringComparison.Ordinal);
        var last = text.LastIndexOf(EventText.Separator);
        var target = text[(last + 1)..];
        if (!string.Equals(target, myId, StringComparison.Ordinal) || GameManager.Instance.blockedIDs.Contains(sender))
        {
            return;
        }
        friendRequestDialog?.showInvitationDialog(text[(first + 1)..last], sender, null);
    }

    public void AddFriendButtonClick()
    {
        var target = CurrentPlayerID;
        if (target is null)
        {
            return;
        }
        if (target.Contains("_BOT", StringComparison.Ordinal))
        {
            Log.Info("Add Friend - It's bot!");
            addedFriendWindow?.SetActive(true);
            return;
        }
        var backend = GameManager.Instance.backendService;
        if (backend is null)
        {
            addedFriendWindow?.SetActive(true);
            return;
        }
        backend.AddFriend(new AddFriendRequest(target), () =>
        {
            MatchEvents.Raise(EnumPhoton.AddFriend, EventText.Friend(myId, GameManager.Instance.nameMy ?? myId, target));
            friendCheck?.friends.Add(target);
            addedFriendWindow?.SetActive(true);
            Log.Info("Added friend successfully");
        }, error =>
        {
            addedFriendWindow?.SetActive(true);
            Log.Info("Error adding friend: " + error.Code);
        });
    }

    /// <summary>Shares a picture of the finished match with the score text and the store link.</summary>
    public void ShareScreenShot() => Menu.ScreenShotShare.Share(shareToast);

    public void TIPButton() => TIPObject?.SetActive(!(TIPObject.activeSelf));

    public void ShowHideChatWindow()
    {
        if (ChatWindow is null)
        {
            return;
        }
        var show = !ChatWindow.activeSelf;
        ChatWindow.SetActive(show);
        if (ChatButton is not null)
        {
            ChatButton.text = show ? "X" : "CHAT";
        }
    }
}
