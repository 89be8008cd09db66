/*
 * Applies what other clients announce through room events to this client's copy of the match.
 * OnEvent chooses a branch by event code, and for turns and finishes it checks the content and the
 * sender before any state changes. Accepted turns go through setCurrentPlayerIndex and SetTurn,
 * finishes through SetFinishGame and both kinds of chat through ShowBubble. Codes without a case
 * are ignored.
 */
using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core.Events;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Core.Match;

/// <summary>Turn changes, finishes, chat and friend requests from the other clients.</summary>
public sealed partial class GameGUIController
{
    /// <summary>Turn changes, finishes, chat bubbles and friend requests from the other clients.</summary>
    public void OnEvent(RoomEvent roomEvent)
    {
        ArgumentNullException.ThrowIfNull(roomEvent);
        switch ((EnumPhoton)roomEvent.Code)
        {
            case EnumPhoton.NextPlayerTurn:
                Log.Info("received event: " + roomEvent.Code.ToString(CultureInfo.InvariantCulture));
                var s = roomEvent.Content.Integer;
                // The number names the seat that ended its turn and must equal currentPlayerIndex,
                // so a repeat that arrives after the turn has moved on is dropped. A finished seat
                // is accepted although it no longer plays, because its finish event comes before
                // its last turn event.
                if (roomEvent.Content.Kind == EventContentKind.Integer && s >= 0 && s < playerObjects.Count
                    && MatchEvents.SentBySeat(roomEvent, playerObjects[s])
                    && (IsPlaying(s) || playerObjects[s].AvatarObject is { finished: true })
                    && s == currentPlayerIndex && !FinishWindowActive)
                {
                    setCurrentPlayerIndex(s);
                    SetTurn();
                }
                break;
            case EnumPhoton.FinishedGame:
                Log.Info("received event: " + roomEvent.Code.ToString(CultureInfo.InvariantCulture));
                var finisher = roomEvent.Content.Text;
                var at = finisher is null ? -1 : GetPlayerPosition(finisher);
                if (at >= 0 && MatchEvents.SentBySeat(roomEvent, playerObjects[at]))
                {
                    // Passing false keeps the local prize payment and the outgoing finish event
                    // out of this path.
                    SetFinishGame(finisher!, false);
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
                }
                break;
        }
    }
}
