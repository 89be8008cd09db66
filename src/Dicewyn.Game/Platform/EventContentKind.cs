namespace Dicewyn.Game.Platform;

/// <summary>What a room event carries.</summary>
public enum EventContentKind
{
    /// <summary>No content.</summary>
    None,

    /// <summary>A 32-bit integer.</summary>
    Integer,

    /// <summary>A text of at most 4 KB (UTF-8).</summary>
    Text,
}
