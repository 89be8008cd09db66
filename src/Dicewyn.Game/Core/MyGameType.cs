namespace Dicewyn.Game.Core;

/// <summary>Kind of match. Values travel in room properties and stored data.</summary>
public enum MyGameType
{
    TwoPlayer = 0,
    FourPlayer = 1,
    Private = 2,
}
