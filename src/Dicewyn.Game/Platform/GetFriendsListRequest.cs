namespace Dicewyn.Game.Platform;

/// <summary>Reads the signed-in player's friends list.</summary>
/// <param name="IncludeSocialFriends">Also list social-network friends who play this game.</param>
public sealed record GetFriendsListRequest(bool IncludeSocialFriends = true);
