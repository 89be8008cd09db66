using System.Globalization;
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
        if (PlayerInfoText is not null)
        {
            PlayerInfoText.text = player.name + "\nGames played: " + player.data.GetPlayedGamesCount().ToString(CultureInfo.InvariantCulture)
                + "\nTwo-player wins: " + player.data.GetTwoPlayerWins().ToString(CultureInfo.InvariantCulture)
                + "\nFour-player wins: " + player.data.GetFourPlayerWins().ToString(CultureInfo.InvariantCulture);
        }
        PlayerInfoWindow?.SetActive(true);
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
            addedFriendWindow?.SetActive(true);
            Log.Info("Added friend successfully");
        }, error =>
        {
            addedFriendWindow?.SetActive(true);
            Log.Info("Error adding friend: " + error.Code);
        });
    }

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
