using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.Audio;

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

    private const int CapturedNote = 0, HomeNote = 1, JointNote = 2, ExtraRollNote = 3, ThirdSixNote = 4, TimedOutNote = 5;

    public MatchView? view;

    /// <summary>The notes, in the order of <see cref="NoteNames"/>.</summary>
    public FloatingNote[] notes = [];
    public ParticleBurst[] bursts = [];
    public AudioSource? extraRollSound, forfeitSound, timeUpSound;

    private MatchSignals? signals;
    private int takenFrom = -1;

    /// <summary>The text of the note shown last, for whoever wants to know what was said.</summary>
    public string LastNote { get; private set; } = string.Empty;

    protected override void Start()
    {
        view ??= MatchView.Find();
        signals = view?.Signals;
        if (signals is null)
        {
            return;
        }
        signals.PawnMoved += OnMoved;
        signals.PawnCaptured += OnCaptured;
        signals.PawnReachedHome += OnHome;
        signals.JointFormed += OnJoint;
        signals.ExtraRollGranted += OnExtraRoll;
        signals.ThirdSixForfeited += OnThirdSix;
        signals.TurnTimedOut += OnTimedOut;
    }

    protected override void OnDestroy()
    {
        if (signals is null)
        {
            return;
        }
        signals.PawnMoved -= OnMoved;
        signals.PawnCaptured -= OnCaptured;
        signals.PawnReachedHome -= OnHome;
        signals.JointFormed -= OnJoint;
        signals.ExtraRollGranted -= OnExtraRoll;
        signals.ThirdSixForfeited -= OnThirdSix;
        signals.TurnTimedOut -= OnTimedOut;
        signals = null;
    }

    private void OnMoved(int seat, int pawn, int from, int to)
    {
        _ = seat;
        _ = pawn;
        if (to == -1)
        {
            takenFrom = from;
        }
    }

    private void OnCaptured(int bySeat, int capturedSeat, int pawn)
    {
        _ = bySeat;
        // The captured pawn is on its way back; the note stands on the cell where it was taken.
        if (Pawn(capturedSeat, pawn) is { } taken)
        {
            var at = takenFrom >= 0 && takenFrom < taken.path.Length ? taken.path[takenFrom].transform.position : taken.transform.position;
            Note(CapturedNote, CapturedText, at, Hot, burst: true);
        }
    }

    private void OnHome(int seat, int pawn)
    {
        if (Pawn(seat, pawn) is { } home)
        {
            Note(HomeNote, HomeText, home.transform.position, Gold, burst: true);
        }
    }

    private void OnJoint(int seat, int pawn)
    {
        if (Pawn(seat, pawn) is { } main)
        {
            Note(JointNote, JointText, main.transform.position, Cool, burst: false);
        }
    }

    private void OnExtraRoll(int seat, ExtraRollReason reason)
    {
        _ = reason;
        if (DiceSpot(seat) is { } at)
        {
            Note(ExtraRollNote, ExtraRollText, at, Gold, burst: true);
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
            Free(bursts)?.Play(at, colour);
        }
    }

    // The oldest busy one is reused when all are busy: a new note matters more than an old one.
    private static T? Free<T>(T[] pool) where T : Behaviour
    {
        foreach (var item in pool)
        {
            if (!item.gameObject.activeSelf)
            {
                return item;
            }
        }
        return pool.Length > 0 ? pool[0] : null;
    }

    private Pawns.LudoPawnController? Pawn(int seat, int pawn) =>
        view?.gui is { } gui && seat >= 0 && seat < gui.playerObjects.Count && pawn >= 0 && pawn < gui.playerObjects[seat].pawns.Length
            ? gui.playerObjects[seat].pawns[pawn]
            : null;

    private Vector2? DiceSpot(int seat) =>
        view?.gui is { } gui && seat >= 0 && seat < gui.playerObjects.Count && gui.playerObjects[seat].dice?.widget is { } dice
            ? dice.transform.position
            : null;
}
