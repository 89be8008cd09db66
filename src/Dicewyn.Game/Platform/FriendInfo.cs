namespace Dicewyn.Game.Platform;

/// <summary>One friend on the list.</summary>
/// <param name="FriendPlayerId">The friend's backend player id.</param>
/// <param name="TitleDisplayName">The friend's title display name, or null when none was set.</param>
public sealed record FriendInfo(string FriendPlayerId, string? TitleDisplayName);
