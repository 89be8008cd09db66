/*
 * One listed player: the id, and a display name that may be null.
 */
namespace Dicewyn.Protocol.Backend;

public sealed record FriendMessage(string FriendPlayerId, string? TitleDisplayName);
