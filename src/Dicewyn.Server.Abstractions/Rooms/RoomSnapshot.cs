using System.Collections.Immutable;

namespace Dicewyn.Server.Abstractions.Rooms;

/// <summary>The room as a newcomer sees it.</summary>
[GenerateSerializer, Immutable, Alias("dicewyn.RoomSnapshot")]
public sealed record RoomSnapshot(
    [property: Id(0)] string Name,
    [property: Id(1)] int MaxPlayers,
    [property: Id(2)] bool Open,
    [property: Id(3)] bool Visible,
    [property: Id(4)] ImmutableDictionary<string, RoomValueRecord> Properties,
    [property: Id(5)] ImmutableArray<string> LobbyKeys,
    [property: Id(6)] ImmutableArray<RoomMemberRecord> Players,
    [property: Id(7)] int Master);
