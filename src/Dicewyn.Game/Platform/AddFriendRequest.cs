namespace Dicewyn.Game.Platform;

/// <summary>Adds a player to the signed-in player's friends list.</summary>
/// <param name="FriendPlayerId">The friend's backend player id.</param>
public sealed record AddFriendRequest(string FriendPlayerId);
