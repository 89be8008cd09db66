/*
 * A request body with one field, the player to befriend.
 */
namespace Dicewyn.Protocol.Backend;

public sealed record AddFriendMessage(string FriendPlayerId);
