/*
 * Handles the side controls around the board. ButtonClick stores the clicked id in
 * CurrentPlayerID, and AddFriendButtonClick later takes that id as its target, so the request
 * concerns the player clicked last. The tip and chat handlers just flip the visibility of their
 * objects.
 */
using Dicewyn.Engine;
using Dicewyn.Game.Core.Events;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Core.Match;

/// <summary>The side controls: a player's card, adding a friend, the tip and the chat window.</summary>
public sealed partial class GameGUIController
{
    public void ButtonClick(string id)
    {
        // The id is stored before the checks, so it changes even when no card opens for a seat
        // that is missing or inactive.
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
        }
    }

    public void AddFriendButtonClick()
    {
        // The callbacks below run later and use this copy, so clicking another player meanwhile
        // does not change whom the event names.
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
            // The event is raised only once the backend has accepted the request; the error path
            // shows the same window but tells the room nothing.
            MatchEvents.Raise(EnumPhoton.AddFriend, EventText.Friend(myId, GameManager.Instance.nameMy ?? myId, target));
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
