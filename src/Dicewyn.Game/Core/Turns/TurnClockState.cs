namespace Dicewyn.Game.Core.Turns;

/// <summary>What the current seat's turn clock does.</summary>
public enum TurnClockState
{
    /// <summary>No clock shows (before the first turn, after the match).</summary>
    Stopped,

    /// <summary>Counting down from full.</summary>
    Running,

    /// <summary>Held while a roll or a move is shown.</summary>
    Paused,
}
