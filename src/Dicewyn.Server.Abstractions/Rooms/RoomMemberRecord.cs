namespace Dicewyn.Server.Abstractions.Rooms;

/// <summary>A player of the room; <see cref="Held"/> while its seat is kept through a dropped connection.</summary>
[GenerateSerializer, Immutable, Alias("dicewyn.RoomMemberRecord")]
public sealed record RoomMemberRecord([property: Id(0)] int Actor, [property: Id(1)] string Name, [property: Id(2)] bool Held = false);
