using System.Collections.Immutable;

namespace Dicewyn.Server.Abstractions.Rooms;

/// <summary>
/// Outcome of a create or join: on success the actor number and the room as it stands. A return to a kept
/// seat also carries the events the player missed (encoded as sent) and how many of its own the log holds.
/// </summary>
[GenerateSerializer, Immutable, Alias("dicewyn.RoomJoinResult")]
public sealed record RoomJoinResult(
    [property: Id(0)] RoomJoinStatus Status,
    [property: Id(1)] int Actor,
    [property: Id(2)] RoomSnapshot? Room,
    [property: Id(3)] ImmutableArray<byte[]> Missed = default,
    [property: Id(4)] int? OwnLogged = null)
{
    public static RoomJoinResult Refused(RoomJoinStatus status) => new(status, 0, null);
}
