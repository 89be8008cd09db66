/*
 * Reports the result of both AddFriendAsync and BlockAsync, each with its own limit.
 */
namespace Dicewyn.Server.Storage;

public enum FriendAddOutcome
{
    Added,
    AlreadyFriends,
    ListFull,
    PlayerNotFound,
}
