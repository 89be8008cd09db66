using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Game.Core.Events;
using Dicewyn.Game.Core.Rules;

namespace Dicewyn.Game.Core.Match;

/// <summary>Turn order: whose turn it is and handing the turn on.</summary>
public sealed partial class GameGUIController
{
    public void SetTurn()
    {
        Log.Info("SET TURN CALLED");
        var manager = GameManager.Instance;
        for (var i = 0; i < playerObjects.Count; i++)
        {
            if (i == currentPlayerIndex)
            {
                playerObjects[i].dice?.DisableDiceShadow();
            }
            else
            {
                playerObjects[i].dice?.EnableDiceShadow();
            }
        }
        var current = playerObjects[currentPlayerIndex];
        manager.currentPlayer = current;
        manager.matchObserver?.TurnPassed(currentPlayerIndex);
        Turns.BeginTurn();
        OpenHomeStretchesWhenStuck();
        if (currentPlayerIndex == myIndex && !current.isBot && !Watching)
        {
            SetMyTurn();
        }
        else if (current.isBot)
        {
            BotTurn();
        }
        else
        {
            SetOpponentTurn();
        }
    }

    public void SetMyTurn()
    {
        GameManager.Instance.isMyTurn = true;
        GameManager.Instance.miniGame?.setMyTurn();
        StartTimer();
    }

    public void SetOpponentTurn()
    {
        Log.Info("Opponent turn");
        oppoTurnSource?.Play();
        GameManager.Instance.isMyTurn = false;
        StartTimer();
    }

    public void BotTurn()
    {
        oppoTurnSource?.Play();
        GameManager.Instance.isMyTurn = false;
        Log.Info("Bot Turn");
        StartTimer();
        GameManager.Instance.miniGame?.BotTurn(true);
    }

    public void BotDelay()
    {
        RunAfterBotTurn();
        if (FinishWindowActive)
        {
            return;
        }
        setCurrentPlayerIndex(currentPlayerIndex);
        SetTurn();
    }

    public void setCurrentPlayerIndex(int current)
    {
        if (Turns.PassFrom(current, isPlaying ??= IsPlaying))
        {
            GameManager.Instance.currentPlayer = playerObjects[currentPlayerIndex];
        }
    }

    public int GetCurrentPlayerIndex() => currentPlayerIndex;

    // Made once: the turn passes hundreds of times a match.
    private Func<int, bool>? isPlaying;

    public void SendFinishTurn()
    {
        if (FinishWindowActive || ActivePlayersInRoom < 2)
        {
            return;
        }
        var current = playerObjects[currentPlayerIndex];
        if (current.isBot)
        {
            BotDelay();
            return;
        }
        if (currentPlayerIndex != myIndex || Watching)
        {
            // Another client's turn: that client ends it.
            return;
        }
        if (OwnSeatOnHold)
        {
            // Away or catching up: the turn change is among the events still to come, or the others send it.
            return;
        }
        MatchEvents.Raise(EnumPhoton.NextPlayerTurn, myIndex);
        Log.Info("PLAYER BEFORE: " + myIndex.ToString(CultureInfo.InvariantCulture));
        setCurrentPlayerIndex(myIndex);
        Log.Info("PLAYER AFTER: " + currentPlayerIndex.ToString(CultureInfo.InvariantCulture) + " isbot: " + playerObjects[currentPlayerIndex].isBot.ToString());
        SetTurn();
        GameManager.Instance.miniGame?.setOpponentTurn();
    }

    /// <summary>
    /// With home stretches closed until a capture, the match can reach a state where no seat can
    /// ever move again (every pawn waits at a closed home stretch, no opponent left to capture on
    /// the way). Then every home stretch opens, so that the match can end. Every client checks this
    /// at the same point of the turn order, on the same board, and so opens them together.
    /// </summary>
    private void OpenHomeStretchesWhenStuck()
    {
        var manager = GameManager.Instance;
        if (!manager.needToKillOpponentToEnterHome)
        {
            return;
        }
        for (var s = 0; s < playerObjects.Count; s++)
        {
            if (!IsPlaying(s))
            {
                continue;
            }
            var seat = playerObjects[s];
            foreach (var pawn in seat.pawns)
            {
                for (var value = 1; value <= 6; value++)
                {
                    if (MoveRules.CheckIfCanMove(pawn, value, true, seat.canEnterHome))
                    {
                        return;
                    }
                }
            }
        }
        Log.Info("No seat can move: home stretches open");
        foreach (var seat in playerObjects)
        {
            seat.canEnterHome = true;
            seat.homeLockObjects?.SetActive(false);
        }
    }
}
