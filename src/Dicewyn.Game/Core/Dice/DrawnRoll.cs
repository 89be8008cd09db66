namespace Dicewyn.Game.Core.Dice;

/// <summary>Roll <paramref name="Number"/> (1 first) of a match as it was shown: who asked, for which seat, and the face.</summary>
public sealed record DrawnRoll(int Number, int Actor, int Seat, int Value);
