using Dicewyn.Game.Core.Rules;

namespace Dicewyn.Game.Core.Turns;

/// <summary>
/// The rules of play of one match, without the screen: whose turn it is, the roll (held only
/// here), sixes in a row and the third six that forfeits, the pawns the roll may move, whether the
/// seat rolls again or passes the turn, the finishing order, seats that left, and the state of the
/// turn clock. The match screen's components feed it what happens and follow its decisions; views
/// subscribe to its events. Events report what this client decides and sees: a seat played on
/// another device rolls and moves here, but its extra rolls are that device's to grant.
/// </summary>
public sealed class TurnMachine
{
    /// <summary>Sixes in a row that forfeit the turn.</summary>
    public const int ForfeitingSixes = 3;

    private readonly List<int> finishingOrder = new(4);
    private readonly HashSet<int> left = [];
    private int[] movable = [];

    /// <summary>The turn passed to a seat.</summary>
    public event Action<int>? TurnChanged;

    /// <summary>A seat's dice started rolling to a value.</summary>
    public event Action<int, int>? DiceRolled;

    /// <summary>A pawn left a step of its path (-1: the yard) for another.</summary>
    public event Action<int, int, int, int>? PawnMoved;

    /// <summary>The move of a seat's pawn was chosen for the held roll.</summary>
    public event Action<int, int>? PawnChosen;

    /// <summary>A pawn of <c>capturedSeat</c> was sent back to its yard by <c>bySeat</c>.</summary>
    public event Action<int, int, int>? PawnCaptured;

    /// <summary>A pawn reached the end of its path.</summary>
    public event Action<int, int>? PawnReachedHome;

    /// <summary>The seat rolls again.</summary>
    public event Action<int, ExtraRollReason>? ExtraRollGranted;

    /// <summary>The seat's third six in a row ended its turn without a move.</summary>
    public event Action<int>? ThirdSixForfeited;

    /// <summary>The seat's turn clock ran out.</summary>
    public event Action<int>? TurnTimedOut;

    /// <summary>A seat finished the match in a place (1 first).</summary>
    public event Action<int, int>? SeatFinished;

    /// <summary>A seat left the match.</summary>
    public event Action<int>? SeatLeft;

    /// <summary>The pawns (indexes within the seat) the current roll may move; empty when none is offered.</summary>
    public event Action<int, IReadOnlyList<int>>? MovablePawnsChanged;

    /// <summary>The turn clock was restarted, paused or stopped.</summary>
    public event Action<TurnClockState>? ClockChanged;

    /// <summary>Seats of the match.</summary>
    public int SeatCount { get; private set; }

    /// <summary>The seat whose turn it is.</summary>
    public int CurrentSeat { get; set; }

    /// <summary>The value of the current roll (0 before the first).</summary>
    public int Rolled { get; set; }

    /// <summary>Sixes the current seat rolled in a row this turn.</summary>
    public int SixesInRow { get; set; }

    /// <summary>Whether the current seat rolls again once its move is done.</summary>
    public bool MayRollAgain { get; set; }

    /// <summary>Seats in the order they finished.</summary>
    public IReadOnlyList<int> FinishingOrder => finishingOrder;

    /// <summary>The pawns the current roll may move.</summary>
    public IReadOnlyList<int> MovablePawns => movable;

    /// <summary>The pawn whose move was chosen last (-1 before the first).</summary>
    public int ChosenPawn { get; private set; } = -1;

    /// <summary>The current seat's turn clock.</summary>
    public TurnClockState Clock { get; private set; }

    /// <summary>The current seat's clock ran out and has not been set going since.</summary>
    public bool TimeIsUp { get; private set; }

    /// <summary>Starts a match of <paramref name="seats"/> seats with <paramref name="first"/> to move.</summary>
    public void Begin(int seats, int first)
    {
        SeatCount = seats;
        CurrentSeat = first;
        Rolled = 0;
        SixesInRow = 0;
        MayRollAgain = false;
        finishingOrder.Clear();
        left.Clear();
        movable = [];
        ChosenPawn = -1;
        Clock = TurnClockState.Stopped;
        TimeIsUp = false;
    }

    /// <summary>Whether the seat has left the match.</summary>
    public bool HasLeft(int seat) => left.Contains(seat);

    /// <summary>Whether the seat has finished the match.</summary>
    public bool HasFinished(int seat) => finishingOrder.Contains(seat);

    /// <summary>The turn is the current seat's from now on.</summary>
    public void BeginTurn() => TurnChanged?.Invoke(CurrentSeat);

    /// <summary>A fresh turn of rolling: no sixes counted yet.</summary>
    public void ResetSixes() => SixesInRow = 0;

    /// <summary>The next seat after <paramref name="from"/> that still plays, made current; false when none does.</summary>
    public bool PassFrom(int from, Func<int, bool> plays)
    {
        var next = TurnOrder.Next(from, SeatCount, plays);
        if (next < 0)
        {
            return false;
        }
        CurrentSeat = next;
        return true;
    }

    /// <summary>The current seat's dice started rolling: the value is held from now on and the clock holds while it rolls.</summary>
    public void Roll(int value)
    {
        MayRollAgain = false;
        Rolled = value;
        DiceRolled?.Invoke(CurrentSeat, value);
        PauseClock();
    }

    /// <summary>
    /// The roll is shown and is played now: a six earns another roll unless it is the third in a
    /// row, which forfeits the turn (true: the turn ends without a move).
    /// </summary>
    public bool PlayRoll(int value)
    {
        Rolled = value;
        if (value != 6)
        {
            MayRollAgain = false;
            SixesInRow = 0;
            return false;
        }
        SixesInRow++;
        if (SixesInRow == ForfeitingSixes)
        {
            MayRollAgain = false;
            ThirdSixForfeited?.Invoke(CurrentSeat);
            return true;
        }
        MayRollAgain = true;
        ExtraRollGranted?.Invoke(CurrentSeat, ExtraRollReason.Six);
        return false;
    }

    /// <summary>Steps the pawn moves by for the held roll: half of it for a pair that walks together.</summary>
    public int StepsFor(bool pair) => pair ? Rolled / 2 : Rolled;

    /// <summary>
    /// The move of <paramref name="pawn"/> was chosen (by the player, a bot, the only choice or
    /// another client): the clock holds while it walks. Returns the steps it walks.
    /// </summary>
    public int Choose(int pawn, bool pair)
    {
        ChosenPawn = pawn;
        PawnChosen?.Invoke(CurrentSeat, pawn);
        PauseClock();
        return StepsFor(pair);
    }

    /// <summary>The pawns the current roll may move are offered (or, with none, withdrawn).</summary>
    public void OfferPawns(IReadOnlyList<int> pawnIndexes)
    {
        ArgumentNullException.ThrowIfNull(pawnIndexes);
        if (movable.Length == 0 && pawnIndexes.Count == 0)
        {
            return;
        }
        // The controller offers its own list each time: copied as one block, not item by item.
        movable = pawnIndexes is List<int> list ? list.ToArray() : [.. pawnIndexes];
        MovablePawnsChanged?.Invoke(CurrentSeat, movable);
    }

    /// <summary>A pawn moved along its path.</summary>
    public void Moved(int seat, int pawn, int fromStep, int toStep) => PawnMoved?.Invoke(seat, pawn, fromStep, toStep);

    /// <summary>The current seat captured a pawn: it rolls again.</summary>
    public void Captured(int capturedSeat, int pawn)
    {
        MayRollAgain = true;
        PawnCaptured?.Invoke(CurrentSeat, capturedSeat, pawn);
        ExtraRollGranted?.Invoke(CurrentSeat, ExtraRollReason.Capture);
    }

    /// <summary>A pawn reached home.</summary>
    public void ReachedHome(int seat, int pawn) => PawnReachedHome?.Invoke(seat, pawn);

    /// <summary>A pawn of the current seat reached home and the seat plays on: it rolls again.</summary>
    public void GrantHomeRoll()
    {
        MayRollAgain = true;
        ExtraRollGranted?.Invoke(CurrentSeat, ExtraRollReason.Home);
    }

    /// <summary>The seat finished; returns its place (1 first).</summary>
    public int Finish(int seat)
    {
        finishingOrder.Add(seat);
        var place = finishingOrder.Count;
        SeatFinished?.Invoke(seat, place);
        return place;
    }

    /// <summary>The seat left the match.</summary>
    public void Leave(int seat)
    {
        if (left.Add(seat))
        {
            SeatLeft?.Invoke(seat);
        }
    }

    /// <summary>The current seat's clock ran out.</summary>
    public void TimedOut()
    {
        Clock = TurnClockState.Stopped;
        TimeIsUp = true;
        TurnTimedOut?.Invoke(CurrentSeat);
    }

    /// <summary>The current seat's clock starts again from full.</summary>
    public void RestartClock() => SetClock(TurnClockState.Running);

    /// <summary>The current seat's clock holds.</summary>
    public void PauseClock() => SetClock(TurnClockState.Paused);

    /// <summary>No clock runs.</summary>
    public void StopClocks() => SetClock(TurnClockState.Stopped);

    // Raised even when the state is unchanged: a restart refills a running clock.
    private void SetClock(TurnClockState state)
    {
        Clock = state;
        TimeIsUp = false;
        ClockChanged?.Invoke(state);
    }
}
