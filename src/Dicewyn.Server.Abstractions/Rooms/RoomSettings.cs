using System.Collections.Immutable;

namespace Dicewyn.Server.Abstractions.Rooms;

/// <summary>What a new room is created with.</summary>
[GenerateSerializer, Immutable, Alias("dicewyn.RoomSettings")]
public sealed record RoomSettings(
    [property: Id(0)] string Name,
    [property: Id(1)] string Version,
    [property: Id(2)] int MaxPlayers,
    [property: Id(3)] bool Open,
    [property: Id(4)] bool Visible,
    [property: Id(5)] ImmutableDictionary<string, RoomValueRecord> Properties,
    [property: Id(6)] ImmutableArray<string> LobbyKeys);
