using Dicewyn.Engine.UI;

namespace Dicewyn.Game.Core.Match;

/// <summary>
/// Plays a seat through its buttons, as a person would: once the roll button or pawns light up it
/// looks for a moment, then presses the roll button or one lit pawn. The AUTO button of the match
/// screen, the simulator and the tests all play with it; they differ only in how long it looks,
/// which lit pawn it takes and how a press reaches the button.
/// </summary>
public sealed class AutoPlayer
{
    private readonly Button dice;
    private readonly Button[] pawns;
    private readonly Func<IReadOnlyList<int>, int> pick;
    private readonly Action<Button> press;
    private readonly List<int> lit = new(4);
    private double looked;

    /// <param name="dice">The seat's roll button.</param>
    /// <param name="pawns">The seat's pawn buttons, by pawn index.</param>
    /// <param name="pick">Which of the lit pawns (their indexes, never empty) to move; returns a position in that list.</param>
    /// <param name="thinkSeconds">How long a lit button is looked at before it is pressed.</param>
    /// <param name="press">How a press reaches a button; by default its click handlers run at once.</param>
    public AutoPlayer(Button dice, IReadOnlyList<Button> pawns, Func<IReadOnlyList<int>, int> pick, double thinkSeconds, Action<Button>? press = null)
    {
        ArgumentNullException.ThrowIfNull(dice);
        ArgumentNullException.ThrowIfNull(pawns);
        ArgumentNullException.ThrowIfNull(pick);
        this.dice = dice;
        this.pawns = [.. pawns];
        this.pick = pick;
        this.press = press ?? (button => button.onClick.Invoke());
        ThinkSeconds = thinkSeconds;
    }

    /// <summary>Plays the seat at the bottom-left of the match screen, the local player's.</summary>
    public static AutoPlayer ForLocalSeat(GameGUIController screen, Func<IReadOnlyList<int>, int> pick, double thinkSeconds, Action<Button>? press = null)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var dice = screen.PlayersDices[0].button ?? throw new InvalidOperationException("The local seat's dice has no button.");
        var pawns = screen.PlayersPawns[0].Select(p => p.button ?? throw new InvalidOperationException("A local pawn has no button.")).ToArray();
        return new AutoPlayer(dice, pawns, pick, thinkSeconds, press);
    }

    /// <summary>The roll button played.</summary>
    public Button Dice => dice;

    /// <summary>How long a lit button is looked at.</summary>
    public double ThinkSeconds { get; }

    /// <summary>Whether the roll button or a pawn may be pressed now.</summary>
    public bool HasSomethingToDo => dice.IsClickable || Array.Exists(pawns, p => p.IsClickable);

    /// <summary>
    /// Looks at the seat after <paramref name="elapsedSeconds"/> of game time: presses once
    /// something has been lit for the think time; true when it pressed. The time is counted in
    /// the frames it is given, so a headless clock that jumps ahead counts the whole jump.
    /// </summary>
    public bool Update(double elapsedSeconds)
    {
        if (!HasSomethingToDo)
        {
            looked = 0;
            return false;
        }
        looked += elapsedSeconds;
        if (looked < ThinkSeconds)
        {
            return false;
        }
        looked = 0;
        return PressNow();
    }

    /// <summary>Presses the roll button when it is lit, else one lit pawn; true when it pressed.</summary>
    public bool PressNow()
    {
        if (dice.IsClickable)
        {
            press(dice);
            return true;
        }
        lit.Clear();
        for (var k = 0; k < pawns.Length; k++)
        {
            if (pawns[k].IsClickable)
            {
                lit.Add(k);
            }
        }
        if (lit.Count == 0)
        {
            return false;
        }
        press(pawns[lit[pick(lit)]]);
        return true;
    }

    /// <summary>Forgets that something was lit (the player switched the seat over).</summary>
    public void Reset() => looked = 0;
}
