namespace Dicewyn.Server.Abstractions.Rooms;

[GenerateSerializer, Immutable, Alias("dicewyn.RoomMemberRecord")]
public sealed record RoomMemberRecord([property: Id(0)] int Actor, [property: Id(1)] string Name);
