using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core.Rules;

namespace Dicewyn.Game.Core.Match;

/// <summary>
/// A friend's match seen by a spectator: every seat is another client's or a bot, the board is shown from the
/// friend's corner, and this screen sends, pays and records nothing. To the match's logic the spectator is like
/// a player who has finished already, so the finish plays out as it does for one.
/// </summary>
public sealed partial class GameGUIController
{
    /// <summary>The line in the left column that tells the players how many watch, and the spectator whom it watches.</summary>
    public Text? watchersLabel;

    /// <summary>This screen shows a friend's match to a spectator.</summary>
    public bool Watching { get; private set; }

    private int watchersShown = -1;

    // The seats as the players' clients have them, from the room; the own identity sits in none of them.
    private int SeatWatchedPlayers(GameManager manager)
    {
        Watching = true;
        iFinished = true;
        myId = manager.roomService?.UserId ?? manager.PlayFabId ?? LocalStandInId;
        playerObjects = manager.watchedSeats.Select(s => new PlayerObject(s.Name, s.Id, s.Avatar)).ToList();
        SeatOrder.Sort(playerObjects, p => p.id);
        Log.Info("Watching, all IDS : " + string.Join(", ", playerObjects.Select(p => p.id)));
        PlayersIDs = playerObjects.Select(p => p.id).ToList();
        avatars = playerObjects.Select(p => p.avatar).ToList();
        names = playerObjects.Select(p => (string?)p.name).ToList();
        myIndex = Math.Max(0, playerObjects.FindIndex(p => string.Equals(p.id, manager.watchedPlayer, StringComparison.Ordinal)));
        manager.myPlayerIndex = myIndex;
        ActivePlayersInRoom = playerObjects.Count;
        AssignPositions(playerObjects.Count);
        ChatButton?.transform.parent?.gameObject.SetActive(false);
        ChatWindow?.SetActive(false);
        return playerObjects.Count;
    }

    // Players see "N watching" while anyone watches; a spectator sees whose match it watches.
    private void ShowWatchers()
    {
        if (watchersLabel is null)
        {
            return;
        }
        if (Watching)
        {
            if (watchersShown != 0)
            {
                watchersShown = 0;
                var friend = playerObjects.Count > myIndex ? playerObjects[myIndex].name : string.Empty;
                watchersLabel.text = "Watching " + friend + "'s match";
                watchersLabel.gameObject.SetActive(true);
            }
            return;
        }
        var count = GameManager.Instance.roomService?.CurrentRoom?.Watchers ?? 0;
        if (count == watchersShown)
        {
            return;
        }
        watchersShown = count;
        watchersLabel.text = count.ToString(CultureInfo.InvariantCulture) + " watching";
        watchersLabel.gameObject.SetActive(count > 0);
    }
}
