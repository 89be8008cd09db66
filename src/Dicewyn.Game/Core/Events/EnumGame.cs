namespace Dicewyn.Game.Core.Events;

/// <summary>Room event codes of moves inside a match.</summary>
public enum EnumGame : byte
{
    DiceRoll = 50,
    PawnMove = 51,
    PawnRemove = 52,
}
