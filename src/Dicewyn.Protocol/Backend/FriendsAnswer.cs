/*
 * The friend list, wrapped in an object with one field.
 */
namespace Dicewyn.Protocol.Backend;

public sealed record FriendsAnswer(List<FriendMessage> Friends);
