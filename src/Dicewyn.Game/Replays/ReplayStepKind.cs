namespace Dicewyn.Game.Replays;

/// <summary>What one step of a kept match is.</summary>
public enum ReplayStepKind
{
    /// <summary>The turn passed to the seat.</summary>
    Turn,

    /// <summary>The seat's dice rolled the value.</summary>
    Roll,

    /// <summary>The seat's pawn (the value) was chosen to move for the roll.</summary>
    Move,

    /// <summary>The seat left the match.</summary>
    Left,
}
