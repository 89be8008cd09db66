namespace Dicewyn.Server.Abstractions.Rooms;

/// <summary>Outcome of a create or join: on success the actor number and the room as it stands.</summary>
[GenerateSerializer, Immutable, Alias("dicewyn.RoomJoinResult")]
public sealed record RoomJoinResult(
    [property: Id(0)] RoomJoinStatus Status,
    [property: Id(1)] int Actor,
    [property: Id(2)] RoomSnapshot? Room)
{
    public static RoomJoinResult Refused(RoomJoinStatus status) => new(status, 0, null);
}
