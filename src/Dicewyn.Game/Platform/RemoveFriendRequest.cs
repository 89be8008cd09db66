namespace Dicewyn.Game.Platform;

/// <summary>Removes a player from the signed-in player's friends list.</summary>
/// <param name="FriendPlayerId">The friend's backend player id.</param>
public sealed record RemoveFriendRequest(string FriendPlayerId);
