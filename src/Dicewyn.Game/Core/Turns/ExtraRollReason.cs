namespace Dicewyn.Game.Core.Turns;

/// <summary>Why a seat rolls again instead of passing the turn.</summary>
public enum ExtraRollReason
{
    Six,
    Capture,
    Home,
}
