/*
 * Gives finishing seats their places, pays the local player's prize and closes the match.
 * SetFinishGame records one finish, then CheckPlayersIfShouldFinishGame looks at
 * ActivePlayersInRoom and may call StopAndFinishGame, which calls SetFinishGame again for the
 * local player and opens the finish window. iFinished, the frame's finished flag and
 * FinishWindowActive end this recursion and turn away repeated finishes, so they have to be set
 * before the calls that can come back here.
 */
using Dicewyn.Engine;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core.Events;

namespace Dicewyn.Game.Core.Match;

/// <summary>The finishing order, the end of the match and its finish window.</summary>
public sealed partial class GameGUIController
{
    public void FinishedGame()
    {
        var current = GameManager.Instance.currentPlayer;
        if (current is not null)
        {
            SetFinishGame(current.id, string.Equals(current.id, myId, StringComparison.Ordinal));
        }
    }

    public void SetFinishGame(string id, bool me)
    {
        if ((me && iFinished) || FinishWindowActive)
        {
            return;
        }
        var seatIndex = GetPlayerPosition(id);
        if (seatIndex < 0 || playerObjects[seatIndex].AvatarObject is { finished: true })
        {
            return;
        }
        Log.Info("SET FINISH");
        ActivePlayersInRoom--;
        Log.Info("ID : " + id);
        var seat = playerObjects[seatIndex];
        var place = Turns.Finish(seatIndex);
        playersFinished.Add(seat);
        var frame = seat.AvatarObject;
        if (frame is not null)
        {
            if (frame.Name is not null)
            {
                frame.Name.text = string.Empty;
            }
            frame.Active = false;
            frame.finished = true;
            if (place == 1)
            {
                frame.Crown?.SetActive(true);
            }
        }
        seat.dice?.Hide();
        GameManager.Instance.matchObserver?.Finished(seatIndex, place);

        if (me)
        {
            if (GameManager.Instance.roomService is { } room)
            {
                room.BackgroundTimeout = StaticStrings.photonDisconnectTimeoutLong;
            }
            iFinished = true;
            // Paid from here on: a program started again goes to the menu, not back into this match.
            Online.PlayFabManager.ForgetMatch();
            myPlace = place;
            if (!GameManager.Instance.offlineMode)
            {
                MatchEvents.Raise(EnumPhoton.FinishedGame, myId);
                Log.Info("set finish call finish turn");
            }
            SendFinishTurn();
            if (Replaying)
            {
                // A replay pays nothing.
            }
            else if (place == 1)
            {
                WinSound?.Play();
                MyPlayerDataCoins.addCoinsRequest(firstPlacePrize);
            }
            else if (place == 2 && secondPlacePrize > 0)
            {
                MyPlayerDataCoins.addCoinsRequest(secondPlacePrize);
            }
        }
        else if (GameManager.Instance.currentPlayer is { isBot: true })
        {
            // Each client plays the bots itself, so this one ends the bot's turn here. The test
            // looks at whose turn it is, not at who finished.
            SendFinishTurn();
        }
        frame?.setPositionSprite(place);
        CheckPlayersIfShouldFinishGame();
        // Finishes that WhenBotTurnEnds held back while the bot played are applied now that the
        // bot has its place.
        if (seat.isBot)
        {
            RunAfterBotTurn();
        }
    }

    public void CheckPlayersIfShouldFinishGame()
    {
        if (FinishWindowActive)
        {
            return;
        }
        var n = ActivePlayersInRoom;
        if (n <= 0)
        {
            StopAndFinishGame();
        }
        else if (n == 1 && !iFinished)
        {
            // With two seats, the opponent's finish takes the count from 2 to 1 and
            // StopAndFinishGame then places the local player. That nested finish makes the count 0
            // and opens the window; the outer call finds FinishWindowActive set and returns.
            StopAndFinishGame();
        }
        else if (n == 1)
        {
            // The local player is done and one seat is left: a bot is given its place at once,
            // while a person plays on and nothing happens here.
            if (CheckIfOtherPlayerIsBot())
            {
                AddBotToListOfWinners();
                StopAndFinishGame();
            }
        }
        else if (iFinished && !Watching)
        {
            TIPButtonObject?.SetActive(true);
        }
    }

    public void AddBotToListOfWinners()
    {
        foreach (var seat in playerObjects)
        {
            // Tests Active and not finished, because CheckIfOtherPlayerIsBot has already marked
            // the bot finished. The place shown is the list's length after the add: with one seat
            // listed before, the bot gets 2.
            if (seat.isBot && seat.AvatarObject is { Active: true } && !playersFinished.Contains(seat))
            {
                Turns.Finish(playerObjects.IndexOf(seat));
                playersFinished.Add(seat);
                GameManager.Instance.matchObserver?.Finished(playerObjects.IndexOf(seat), playersFinished.Count);
                seat.AvatarObject.setPositionSprite(playersFinished.Count);
            }
        }
    }

    /// <summary>
    /// Decides on the first seat still in play that is not the local player's;
    /// CheckPlayersIfShouldFinishGame calls it when one seat is left. A bot found is also marked
    /// finished, which makes a later SetFinishGame for it return early.
    /// </summary>
    public bool CheckIfOtherPlayerIsBot()
    {
        foreach (var seat in playerObjects)
        {
            if (seat.AvatarObject is { Active: true, finished: false } frame && !string.Equals(seat.id, myId, StringComparison.Ordinal))
            {
                if (!seat.isBot)
                {
                    return false;
                }
                frame.finished = true;
                return true;
            }
        }
        return false;
    }

    public void StopAndFinishGame()
    {
        StopTimers();
        // Returns at once if the local player has finished; otherwise they are placed, and any
        // prize requested, before the window opens.
        SetFinishGame(myId, true);
        ShowGameFinishWindow();
    }

    public void ShowGameFinishWindow()
    {
        if (FinishWindowActive)
        {
            return;
        }
        FinishWindowActive = true;
        StopTimers();
        GameManager.Instance.miniGame?.setOpponentTurn();
        var others = playerObjects.Where(p => p.AvatarObject is { Active: true, finished: false } && !playersFinished.Contains(p)).ToList();
        WriteRecord();
        // This board rolls no more; the room shows its seed once every player in it has said so.
        GameManager.Instance.roomService?.EndDrawnDice();
        // Seats still in play follow the finishers, so the kept match and the observer get one
        // list of seat indices, best place first.
        var order = playersFinished.Concat(others).Select(p => playerObjects.IndexOf(p)).ToArray();
        KeepFinishedMatch(order);
        if (GameFinishWindow is not null)
        {
            GameFinishWindow.spectator = Watching;
        }
        GameFinishWindow?.showWindow(playersFinished, others, firstPlacePrize, secondPlacePrize);
        GameManager.Instance.matchObserver?.Ended(new MatchEnd(order, firstPlacePrize, secondPlacePrize, coinsBefore, MyPlayerData.GetCoins()));
    }
}
