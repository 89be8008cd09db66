namespace Dicewyn.Game.Platform;

/// <summary>Reads a player's record.</summary>
/// <param name="PlayerId">Whose record; null for the signed-in player's own.</param>
public sealed record GetUserDataRequest(string? PlayerId);
