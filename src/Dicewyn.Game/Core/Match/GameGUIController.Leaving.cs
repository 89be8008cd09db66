/*
 * Takes a departed player out of the match and lets the player on this device leave it. A
 * departure reported by the room service arrives in OnPhotonPlayerDisconnected, which finds the
 * seat, clears it through setPlayerDisconnected and then checks whether the match should end.
 * Start uses the same clearing for seats already empty when the screen opens. LeaveGame writes the
 * match record before it loads the return scene, leaves the room and resets the shared GameManager
 * data.
 */
using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.Scenes;
using Dicewyn.Game.Account;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Core.Match;

/// <summary>Players who leave the match, and leaving it oneself.</summary>
public sealed partial class GameGUIController
{
    public void OnPhotonPlayerDisconnected(RoomPlayer otherPlayer)
    {
        ArgumentNullException.ThrowIfNull(otherPlayer);
        if (WaitsForBotTurn)
        {
            // Keeps its place behind a finish that waits for the bot's turn.
            WhenBotTurnEnds(-1, () => OnPhotonPlayerDisconnected(otherPlayer));
            return;
        }
        Log.Info("Player disconnected: " + otherPlayer.Name);
        // The room player's Name is matched against the seat ids, so it must carry the id; -1
        // means that no seat here belongs to this player.
        var seat = GetPlayerPosition(otherPlayer.Name);
        if (seat >= 0)
        {
            setPlayerDisconnected(seat);
        }
        CheckPlayersIfShouldFinishGame();
    }

    public void setPlayerDisconnected(int i)
    {
        // This runs before the guards below, so each call lowers the number that
        // waitForPlayersToStart waits for.
        requiredToStart--;
        if (FinishWindowActive || i < 0 || i >= playerObjects.Count)
        {
            return;
        }
        var seat = playerObjects[i];
        var frame = seat.AvatarObject;
        if (frame is { Active: false })
        {
            return;
        }
        var hadFinished = frame?.finished ?? false;
        if (!hadFinished)
        {
            ActivePlayersInRoom--;
        }
        Log.Info("Active players: " + ActivePlayersInRoom.ToString(CultureInfo.InvariantCulture));
        Turns.Leave(i);
        frame?.PlayerLeftRoom();
        if (frame is not null)
        {
            // An inactive frame marks the seat as gone: IsPlaying is then false for it, and a
            // second call for the same seat returns early.
            frame.Active = false;
        }
        seat.dice?.Hide();
        if (!hadFinished)
        {
            foreach (var pawn in seat.pawns)
            {
                // A position of -1 is the yard and no index into the path. The cell is looked up
                // by currentPosition, so it is cleared before the pawn goes back.
                if (pawn.currentPosition >= 0)
                {
                    pawn.path[pawn.currentPosition].RemovePawn(pawn);
                    pawn.GoToInitPosition(false);
                }
            }
        }
        // The turn was the leaver's, so it passes on. SetTurn is held back until AllPlayersReady
        // because waitForPlayersToStart begins the first turn.
        if (i == currentPlayerIndex && ActivePlayersInRoom > 1)
        {
            setCurrentPlayerIndex(i);
            if (AllPlayersReady)
            {
                SetTurn();
            }
        }
    }

    /// <summary>Leaves the match; a player who has finished sees the finish window first.</summary>
    public void LeaveGame(bool finishWindow)
    {
        if (iFinished && !finishWindow && !FinishWindowActive)
        {
            ShowGameFinishWindow();
            return;
        }
        if (!Replaying)
        {
            Online.PlayFabManager.ForgetMatch();
            // With nothing stored the count is taken as 1, so the first match left stores 2.
            PlayerPrefs.SetInt(MyPlayerData.GamesPlayedKey, PlayerPrefs.GetInt(MyPlayerData.GamesPlayedKey, 1) + 1);
            PlayerPrefs.Save();
        }
        WriteRecord();
        var manager = GameManager.Instance;
        SceneManager.LoadScene(ReturnScene);
        if (manager.roomService is { } room)
        {
            room.BackgroundTimeout = StaticStrings.photonDisconnectTimeoutLong;
            if (room.InRoom)
            {
                room.LeaveRoom();
            }
        }
        manager.roomOwner = false;
        manager.resetAllData();
    }

    // Seats whose player is no longer in the room when the match screen opens count as left.
    private void LeaveSeatsNotInRoom(GameManager manager, int seats)
    {
        if (manager.offlineMode)
        {
            // Every seat of an offline match is on this device and plays.
            ActivePlayersInRoom = seats;
        }
        else
        {
            var inRoom = manager.roomService?.CurrentRoom?.Players;
            for (var i = 0; i < playerObjects.Count; i++)
            {
                var seat = playerObjects[i];
                if (seat.isBot || string.Equals(seat.id, myId, StringComparison.Ordinal))
                {
                    continue;
                }
                // With no room to ask, each human opponent counts as left.
                if (inRoom is null || !inRoom.Any(p => string.Equals(p.Name, seat.id, StringComparison.Ordinal)))
                {
                    manager.readyPlayersCount++;
                    Log.Info("Ready players: " + manager.readyPlayersCount.ToString(CultureInfo.InvariantCulture));
                    setPlayerDisconnected(i);
                }
            }
        }
    }
}
