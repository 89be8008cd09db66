using Dicewyn.Game.Core.Turns;

namespace Dicewyn.Game.Replays;

/// <summary>Keeps the steps of a match from its turn machine's events: turns, rolls, chosen pawns and seats that left.</summary>
public sealed class MatchRecorder
{
    // A match takes well over a thousand steps: room for them from the start.
    private readonly List<ReplayStep> steps = new(2048);

    public MatchRecorder(TurnMachine turns)
    {
        ArgumentNullException.ThrowIfNull(turns);
        turns.TurnChanged += seat => steps.Add(new(ReplayStepKind.Turn, seat));
        turns.DiceRolled += (seat, value) => steps.Add(new(ReplayStepKind.Roll, seat, value));
        turns.PawnChosen += (seat, pawn) => steps.Add(new(ReplayStepKind.Move, seat, pawn));
        turns.SeatLeft += seat => steps.Add(new(ReplayStepKind.Left, seat));
    }

    public IReadOnlyList<ReplayStep> Steps => steps;
}
