namespace Dicewyn.Game.Platform;

/// <summary>Lifts the signed-in player's block of a player.</summary>
/// <param name="PlayerId">The backend id of the blocked player.</param>
public sealed record UnblockPlayerRequest(string PlayerId);
