namespace Dicewyn.Server.Abstractions.Rooms;

/// <summary>
/// Who enters a room: the connection's session (unique per join), its authenticated user, where to push
/// to, and the silo that holds the socket (so a dead node's players can be dropped at once).
/// </summary>
[GenerateSerializer, Immutable, Alias("dicewyn.RoomMemberTicket")]
public sealed record RoomMemberTicket(
    [property: Id(0)] long SessionId,
    [property: Id(1)] string UserId,
    [property: Id(2)] IRoomSessionObserver Observer,
    [property: Id(3)] SiloAddress Silo);
