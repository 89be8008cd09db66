/*
 * Outcome of entering or watching a room; values other than Joined go through
 * RoomJoinResult.Refused, with actor 0 and no room.
 */
namespace Dicewyn.Server.Abstractions.Rooms;

[GenerateSerializer, Alias("dicewyn.RoomJoinStatus")]
public enum RoomJoinStatus
{
    Joined = 0,
    NameTaken = 1,
    NotFound = 2,
    Full = 3,
    Closed = 4,
    NoLongerMatches = 5,
    AlreadyMember = 6,
    TooManyWatchers = 7,
    NotPlaying = 8,
    Unwatchable = 9,
}
