namespace Dicewyn.Server.Storage;

/// <summary>One friend of a player, with the friend's display name.</summary>
public sealed record StoredFriend(string FriendId, string? DisplayName);
