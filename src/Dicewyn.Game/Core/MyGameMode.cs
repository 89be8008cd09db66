namespace Dicewyn.Game.Core;

/// <summary>Rule set of a match. Values travel in room properties and stored data.</summary>
public enum MyGameMode
{
    Classic = 0,
    Master = 1,
    Quick = 2,
}
