using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.Prefs;
using Dicewyn.Game.Core.Events;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Core.Match;

/// <summary>Turn changes, finishes, chat and friend requests from the other clients.</summary>
public sealed partial class GameGUIController
{
    /// <summary>
    /// Turn changes, finishes, chat bubbles and friend requests from the other clients, as the
    /// room service's checks let them through (well-formed, from the seat they speak for).
    /// </summary>
    public void OnEvent(RoomEvent roomEvent)
    {
        ArgumentNullException.ThrowIfNull(roomEvent);
        switch ((EnumPhoton)roomEvent.Code)
        {
            case EnumPhoton.NextPlayerTurn:
                Log.Info("received event: " + roomEvent.Code.ToString(CultureInfo.InvariantCulture));
                // Only the end of the turn this board is at; a late or early one is not played.
                var s = roomEvent.Content.Integer;
                if (s == currentPlayerIndex && !FinishWindowActive
                    && (IsPlaying(s) || playerObjects[s].AvatarObject is { finished: true }))
                {
                    setCurrentPlayerIndex(s);
                    SetTurn();
                    if (s == myIndex)
                    {
                        // The own turn, ended by the others while this client was away.
                        GameManager.Instance.miniGame?.setOpponentTurn();
                    }
                }
                break;
            case EnumPhoton.FinishedGame:
                Log.Info("received event: " + roomEvent.Code.ToString(CultureInfo.InvariantCulture));
                if (roomEvent.Content.Text is { } finisher)
                {
                    WhenBotTurnEnds(GetPlayerPosition(finisher), () => SetFinishGame(finisher, false));
                }
                break;
            case EnumPhoton.SendChatMessage:
            case EnumPhoton.SendChatEmojiMessage:
                Log.Info("received event: " + roomEvent.Code.ToString(CultureInfo.InvariantCulture));
                ShowBubble(roomEvent);
                break;
            case EnumPhoton.AddFriend:
                Log.Info("received event: " + roomEvent.Code.ToString(CultureInfo.InvariantCulture));
                if (PlayerPrefs.GetInt(StaticStrings.FriendsRequestesKey, 0) != 0)
                {
                    Log.Info("Invitations OFF");
                    break;
                }
                ShowFriendRequest(roomEvent.Content.Text);
                break;
        }
    }
}
