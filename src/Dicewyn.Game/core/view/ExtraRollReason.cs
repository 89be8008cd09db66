namespace Dicewyn.Game.Core.View;

/// <summary>Why a seat may roll once more in the same turn.</summary>
public enum ExtraRollReason
{
    Six,
    Capture,
    PawnHome,
}
