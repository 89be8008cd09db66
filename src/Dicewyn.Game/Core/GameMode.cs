namespace Dicewyn.Game.Core;

/// <summary>Whether a match runs through the room service or on the device alone.</summary>
public enum GameMode
{
    Online = 0,
    Offline = 1,
}
