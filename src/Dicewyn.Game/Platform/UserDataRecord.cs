namespace Dicewyn.Game.Platform;

/// <summary>One entry of a player's record.</summary>
/// <param name="Value">The value text.</param>
/// <param name="LastUpdated">When it was last written, in UTC.</param>
/// <param name="Permission">Who may read it.</param>
public sealed record UserDataRecord(string Value, DateTime LastUpdated, UserDataPermission Permission);
