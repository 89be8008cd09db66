using Dicewyn.Engine;
using Dicewyn.Game.Core.Dice;
using Dicewyn.Game.Core.Events;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Core.Match;

/// <summary>
/// Rolls the room draws: every board plays a bot on the roll drawn for it, and the own seat on its own.
/// A board waiting for a roll keeps asking for it while it does not come, if it is the one to ask: the own
/// seat's client for its roll, the stand-in client for a bot's. So a roll asked for by a client that went
/// away, or lost with a dropped connection, is asked for again; the room draws each numbered roll once.
/// </summary>
public sealed partial class LudoGameController
{
    private readonly DrawnBotRolls botRolls = new();
    private readonly DrawnRollAsk rollAsk = new();

    // The seat whose drawn roll this board waits for (-1: none), and whether it is the own seat.
    private int awaitedSeat = -1;
    private bool awaitedOwn;

    /// <summary>True while this board waits for a drawn roll.</summary>
    public bool AwaitsDrawnRoll => awaitedSeat >= 0;

    /// <summary>The own seat asks the room for its roll.</summary>
    public void AwaitOwnDrawnRoll(int seat)
    {
        awaitedSeat = seat;
        awaitedOwn = true;
        rollAsk.Reset();
        AskAwaitedRoll();
    }

    private void AwaitDrawnBotRoll()
    {
        var seat = gUIController?.currentPlayerIndex ?? -1;
        var dice = GameManager.Instance.currentPlayer?.dice;
        if (botRolls.AwaitRoll(value => dice?.RollDiceBot(value)) || seat < 0)
        {
            return;
        }
        awaitedSeat = seat;
        awaitedOwn = false;
        rollAsk.Reset();
        AskAwaitedRoll();
    }

    private void DrawnRollArrived(int seat, int value)
    {
        awaitedSeat = -1;
        var seats = GameManager.Instance.playerObjects;
        if (seats is null)
        {
            return;
        }
        if (seats[seat].isBot)
        {
            // This board may not have reached the bot's turn yet; it plays the roll when it does.
            botRolls.Arrived(value);
        }
        else
        {
            seats[seat].dice?.RollDiceStart(value);
        }
    }

    protected override void Update()
    {
        if (awaitedSeat >= 0)
        {
            AskAwaitedRoll();
        }
    }

    private void AskAwaitedRoll()
    {
        // Once the room shows its seed it draws no more: no person is left to roll.
        if (!MatchEvents.DrawsDice || GameManager.Instance.roomService?.CurrentRoom?.Properties.ContainsKey(DrawnDiceKeys.Seed) == true)
        {
            awaitedSeat = -1;
            return;
        }
        // Back from a drop the missed rolls come first; asking meanwhile would only ask for drawn ones.
        if (GameGUIController.OwnSeatOnHold
            || (!awaitedOwn && !Online.StandInClient.IsThisClient(GameManager.Instance.roomService)))
        {
            return;
        }
        var seat = awaitedSeat;
        rollAsk.Tick(Time.timeAsDouble, MatchEvents.NextDrawnRoll, () => MatchEvents.RequestDrawnRoll(seat));
    }
}
