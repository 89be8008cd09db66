using Dicewyn.Game.Core.Turns;

namespace Dicewyn.Game.Replays;

/// <summary>
/// Plays a kept match back through the match screen: every seat is played as a bot whose rolls and
/// choices are the kept ones. The screen asks for the next roll and choice; what it does is
/// followed through the turn machine's events. A seat whose kept turn has no roll or no choice let
/// its clock run out then, and passes the turn the same way.
/// </summary>
public sealed class ReplayPlayback
{
    /// <summary>Speeds the replay offers, in times the match's own pace.</summary>
    public static IReadOnlyList<float> Speeds { get; } = [1f, 2f, 4f, 8f];

    private readonly IReadOnlyList<ReplayStep> steps;
    private int next;

    public ReplayPlayback(MatchReplay replay, string fileName, int jumpToTurn = 0)
    {
        Replay = replay ?? throw new ArgumentNullException(nameof(replay));
        FileName = fileName;
        steps = replay.Steps;
        JumpToTurn = Math.Clamp(jumpToTurn, 0, replay.TurnCount);
    }

    public MatchReplay Replay { get; }

    public string FileName { get; }

    /// <summary>The turn the replay runs to at full speed before it plays at the chosen speed (0: none).</summary>
    public int JumpToTurn { get; }

    /// <summary>Turns seen so far, the current one included.</summary>
    public int Turn { get; private set; }

    /// <summary>The speed chosen, one of <see cref="Speeds"/>.</summary>
    public float Speed { get; set; } = 1f;

    public bool Paused { get; set; }

    /// <summary>Still running to the turn jumped to.</summary>
    public bool Jumping => Turn < JumpToTurn;

    /// <summary>Every kept step has been played.</summary>
    public bool Exhausted => next >= steps.Count;

    /// <summary>The screen did something the kept match did not: the replay stops.</summary>
    public bool OutOfStep { get; private set; }

    /// <summary>A seat left at this point of the kept match; the screen takes it out.</summary>
    public event Action<int>? SeatLeft;

    /// <summary>Follows the screen's turn machine.</summary>
    public void Follow(TurnMachine turns)
    {
        ArgumentNullException.ThrowIfNull(turns);
        turns.TurnChanged += seat =>
        {
            Turn++;
            Take(ReplayStepKind.Turn, seat, strict: false);
        };
        turns.DiceRolled += (seat, _) => Take(ReplayStepKind.Roll, seat, strict: true);
        turns.PawnChosen += (seat, _) => Take(ReplayStepKind.Move, seat, strict: true);
    }

    /// <summary>The kept roll of the seat now, or null when it rolled no more this turn.</summary>
    public int? NextRoll(int seat) => Peek(ReplayStepKind.Roll, seat);

    /// <summary>The kept choice of the seat now, or null when it chose none.</summary>
    public int? NextMove(int seat) => Peek(ReplayStepKind.Move, seat);

    private int? Peek(ReplayStepKind kind, int seat) =>
        !OutOfStep && next < steps.Count && steps[next].Kind == kind && steps[next].Seat == seat ? steps[next].Value : null;

    private void Take(ReplayStepKind kind, int seat, bool strict)
    {
        if (OutOfStep)
        {
            return;
        }
        if (next < steps.Count && steps[next].Kind == kind && steps[next].Seat == seat)
        {
            next++;
        }
        else if (strict)
        {
            OutOfStep = true;
            return;
        }
        while (next < steps.Count && steps[next].Kind == ReplayStepKind.Left)
        {
            SeatLeft?.Invoke(steps[next++].Seat);
        }
    }
}
