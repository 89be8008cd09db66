namespace Dicewyn.Game.Platform;

/// <summary>Blocks a player for the signed-in player (and takes it off the friends list).</summary>
/// <param name="PlayerId">The backend id of the player to block.</param>
public sealed record BlockPlayerRequest(string PlayerId);
