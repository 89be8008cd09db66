using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.Audio;
using Dicewyn.Game.Core.Turns;

namespace Dicewyn.Game.Core.View;

/// <summary>
/// Short feedback for what just happened: a floating note, a burst of sparks and a sound for a
/// capture, a pawn home, a joint, an extra roll, a forfeited third six and a lost turn. It only
/// shows; the match's own timings never wait for it.
/// </summary>
public sealed class MatchFeedback : Behaviour
{
    public const string CapturedText = "Captured!";
    public const string HomeText = "Home!";
    public const string JointText = "Joint!";
    public const string ExtraRollText = "Roll again!";
    public const string ThirdSixText = "Third six: turn lost";
    public const string TimedOutText = "Time's up!";

    private static readonly Color Gold = new(1f, 0.84f, 0.2f);
    private static readonly Color Hot = new(1f, 0.45f, 0.3f);
    private static readonly Color Cool = new(0.55f, 0.85f, 1f);

    /// <summary>One note per kind, so that a new note of one kind never takes another's place.</summary>
    public static readonly string[] NoteNames = ["Captured", "Home", "Joint", "RollAgain", "ThirdSix", "TimeUp"];

    private const int CapturedNote = 0, HomeNote = 1, JointNote = 2, ExtraRollKind = 3, ThirdSixNote = 4, TimedOutNote = 5;

    /// <summary>How far from the dice's middle its notes stand, toward the board.</summary>
    public const float DiceNoteOffset = 150f;

    public MatchView? view;

    /// <summary>The notes, in the order of <see cref="NoteNames"/>.</summary>
    public FloatingNote[] notes = [];
    public ParticleBurst[] bursts = [];
    public AudioSource? extraRollSound, forfeitSound, timeUpSound;

    private TurnMachine? turns;
    private int pendingSix = -1;
    private bool[][] joined = [];
    private Pawns.JointChanges? jointChanges;
    private int seenJointChanges = -1;

    /// <summary>The text of the note shown last, for whoever wants to know what was said.</summary>
    public string LastNote { get; private set; } = string.Empty;

    protected override void Start()
    {
        view ??= MatchView.Find();
        turns = view?.Turns;
        if (turns is null)
        {
            return;
        }
        turns.TurnChanged += OnTurnChanged;
        turns.DiceRolled += OnRolled;
        turns.MovablePawnsChanged += OnMovable;
        turns.PawnCaptured += OnCaptured;
        turns.PawnReachedHome += OnHome;
        turns.ExtraRollGranted += OnExtraRoll;
        turns.ThirdSixForfeited += OnThirdSix;
        turns.TurnTimedOut += OnTimedOut;
    }

    protected override void OnDestroy()
    {
        if (turns is null)
        {
            return;
        }
        turns.TurnChanged -= OnTurnChanged;
        turns.DiceRolled -= OnRolled;
        turns.MovablePawnsChanged -= OnMovable;
        turns.PawnCaptured -= OnCaptured;
        turns.PawnReachedHome -= OnHome;
        turns.ExtraRollGranted -= OnExtraRoll;
        turns.ThirdSixForfeited -= OnThirdSix;
        turns.TurnTimedOut -= OnTimedOut;
        turns = null;
    }

    // The machine has no word for a joint forming: the pawns' links tell it.
    protected override void Update()
    {
        if (view?.gui is not { AllPlayersReady: true } gui)
        {
            return;
        }
        var seats = gui.playerObjects;
        // Joints form and break only through the pawns, which count it: no count, nothing to look at.
        var changes = jointChanges ??= World.GetSingleton<Pawns.JointChanges>();
        if (joined.Length == seats.Count && changes.Count == seenJointChanges)
        {
            return;
        }
        seenJointChanges = changes.Count;
        if (joined.Length != seats.Count)
        {
            joined = seats.Select(seat => seat.pawns.Select(p => p.InJoint).ToArray()).ToArray();
        }
        for (var s = 0; s < seats.Count; s++)
        {
            var pawns = seats[s].pawns;
            for (var k = 0; k < pawns.Length && k < joined[s].Length; k++)
            {
                var inJoint = pawns[k].InJoint;
                if (inJoint && !joined[s][k] && pawns[k].mainInJoint)
                {
                    Note(JointNote, JointText, pawns[k].transform.position, Cool, burst: false);
                }
                joined[s][k] = inJoint;
            }
        }
    }

    private void OnTurnChanged(int seat)
    {
        _ = seat;
        pendingSix = -1;
    }

    private void OnRolled(int seat, int value)
    {
        _ = seat;
        _ = value;
        pendingSix = -1;
    }

    // A six rolls again only when it can be played: the note waits until pawns are offered.
    private void OnMovable(int seat, IReadOnlyList<int> pawns)
    {
        if (pendingSix == seat && pawns.Count > 0)
        {
            pendingSix = -1;
            ExtraRollNote(seat);
        }
    }

    private void OnCaptured(int bySeat, int capturedSeat, int pawn)
    {
        _ = bySeat;
        // The captured pawn still stands where it was taken; a joint's second pawn is already away.
        if (Pawn(capturedSeat, pawn) is { currentPosition: >= 0 } taken)
        {
            Note(CapturedNote, CapturedText, taken.path[taken.currentPosition].transform.position, Hot, burst: true);
        }
    }

    private void OnHome(int seat, int pawn)
    {
        if (Pawn(seat, pawn) is { } home)
        {
            Note(HomeNote, HomeText, home.transform.position, Gold, burst: true);
        }
    }

    private void OnExtraRoll(int seat, ExtraRollReason reason)
    {
        if (reason == ExtraRollReason.Six)
        {
            pendingSix = seat;
            return;
        }
        ExtraRollNote(seat);
    }

    private void ExtraRollNote(int seat)
    {
        if (DiceSpot(seat) is { } at)
        {
            Note(ExtraRollKind, ExtraRollText, at, Gold, burst: true);
            extraRollSound?.Play();
        }
    }

    private void OnThirdSix(int seat)
    {
        if (DiceSpot(seat) is { } at)
        {
            Note(ThirdSixNote, ThirdSixText, at, Hot, burst: false);
            forfeitSound?.Play();
        }
    }

    private void OnTimedOut(int seat)
    {
        if (DiceSpot(seat) is { } at)
        {
            Note(TimedOutNote, TimedOutText, at, Hot, burst: false);
            timeUpSound?.Play();
        }
    }

    private void Note(int kind, string text, Vector2 at, Color colour, bool burst)
    {
        LastNote = text;
        if (kind < notes.Length)
        {
            notes[kind].Show(text, at, colour);
        }
        if (burst)
        {
            FreeBurst()?.Play(at, colour);
        }
    }

    // When every burst is busy the first is started again: a new burst matters more than an old one.
    private ParticleBurst? FreeBurst() => bursts.FirstOrDefault(b => !b.Busy) ?? bursts.FirstOrDefault();

    private Pawns.LudoPawnController? Pawn(int seat, int pawn) =>
        view?.gui is { } gui && seat >= 0 && seat < gui.playerObjects.Count && pawn >= 0 && pawn < gui.playerObjects[seat].pawns.Length
            ? gui.playerObjects[seat].pawns[pawn]
            : null;

    // Beside the seat's dice, toward the board, so that the note never hides the value rolled.
    private Vector2? DiceSpot(int seat)
    {
        if (view?.gui is not { } gui || seat < 0 || seat >= gui.playerObjects.Count || gui.playerObjects[seat].dice?.widget is not { } dice)
        {
            return null;
        }
        var at = dice.transform.position;
        var inward = at.X < Engine.Screen.canvasSize.X / 2f ? 1f : -1f;
        return at + new Vector2(inward * DiceNoteOffset, 0f);
    }
}
