namespace Dicewyn.Server.Abstractions.Rooms;

/// <summary>
/// A message for one member's socket, already encoded. <see cref="Seq"/> counts from 1 per session so
/// the connection can restore the room's order; <see cref="Evicted"/> tells it that it is out of the room.
/// </summary>
[GenerateSerializer, Immutable, Alias("dicewyn.RoomPush")]
public sealed record RoomPush(
    [property: Id(0)] long SessionId,
    [property: Id(1)] long Seq,
    [property: Id(2)] byte[] Frame,
    [property: Id(3)] bool Evicted);
