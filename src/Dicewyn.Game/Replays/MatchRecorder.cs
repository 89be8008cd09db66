using Dicewyn.Game.Core.Turns;

namespace Dicewyn.Game.Replays;

/// <summary>Keeps the steps of a match from its turn machine's events: turns, rolls, chosen pawns and seats that left.</summary>
public sealed class MatchRecorder
{
    private readonly List<ReplayStep> steps = [];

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
