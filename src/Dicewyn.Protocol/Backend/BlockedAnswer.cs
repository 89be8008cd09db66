/*
 * The blocked players, listed with the same entry type as friends.
 */
namespace Dicewyn.Protocol.Backend;

public sealed record BlockedAnswer(List<FriendMessage> Blocked);
