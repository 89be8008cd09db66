namespace Dicewyn.Game.Platform;

/// <summary>A player's record: every entry the caller may see, by key.</summary>
/// <param name="Data">Entries by key (ordinal keys).</param>
public sealed record GetUserDataResult(IReadOnlyDictionary<string, UserDataRecord> Data);
