namespace Dicewyn.Game.Replays;

/// <summary>One step of a kept match: a turn, a roll, a chosen pawn or a seat that left.</summary>
/// <param name="Value">The rolled value for a roll, the pawn for a move; 0 otherwise.</param>
public sealed record ReplayStep(ReplayStepKind Kind, int Seat, int Value = 0);
