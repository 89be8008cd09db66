namespace Dicewyn.Game.Core.View;

/// <summary>
/// What happens in a match, as the screen's views want to hear it. Seats are seat indices. The
/// views only listen; whoever knows the match raises these, in the order things happen.
/// </summary>
public sealed class MatchSignals
{
    public event Action<int>? TurnChanged;

    public event Action<int, int>? DiceRolled;

    /// <summary>Seat, pawn, from path index, to path index (-1 is the yard).</summary>
    public event Action<int, int, int, int>? PawnMoved;

    /// <summary>Capturing seat, captured seat, captured pawn.</summary>
    public event Action<int, int, int>? PawnCaptured;

    public event Action<int, int>? PawnReachedHome;

    /// <summary>Seat and the main pawn of the new joint.</summary>
    public event Action<int, int>? JointFormed;

    public event Action<int, ExtraRollReason>? ExtraRollGranted;

    public event Action<int>? ThirdSixForfeited;

    public event Action<int>? TurnTimedOut;

    /// <summary>Seat and its place, 1 first.</summary>
    public event Action<int, int>? SeatFinished;

    public event Action<int>? SeatLeft;

    /// <summary>The pawns of the seat that may move now; empty when none may.</summary>
    public event Action<int, IReadOnlyList<int>>? MovablePawnsChanged;

    public void RaiseTurnChanged(int seat) => TurnChanged?.Invoke(seat);

    public void RaiseDiceRolled(int seat, int value) => DiceRolled?.Invoke(seat, value);

    public void RaisePawnMoved(int seat, int pawn, int from, int to) => PawnMoved?.Invoke(seat, pawn, from, to);

    public void RaisePawnCaptured(int bySeat, int capturedSeat, int pawn) => PawnCaptured?.Invoke(bySeat, capturedSeat, pawn);

    public void RaisePawnReachedHome(int seat, int pawn) => PawnReachedHome?.Invoke(seat, pawn);

    public void RaiseJointFormed(int seat, int pawn) => JointFormed?.Invoke(seat, pawn);

    public void RaiseExtraRollGranted(int seat, ExtraRollReason reason) => ExtraRollGranted?.Invoke(seat, reason);

    public void RaiseThirdSixForfeited(int seat) => ThirdSixForfeited?.Invoke(seat);

    public void RaiseTurnTimedOut(int seat) => TurnTimedOut?.Invoke(seat);

    public void RaiseSeatFinished(int seat, int place) => SeatFinished?.Invoke(seat, place);

    public void RaiseSeatLeft(int seat) => SeatLeft?.Invoke(seat);

    public void RaiseMovablePawnsChanged(int seat, IReadOnlyList<int> pawns) => MovablePawnsChanged?.Invoke(seat, pawns);
}
