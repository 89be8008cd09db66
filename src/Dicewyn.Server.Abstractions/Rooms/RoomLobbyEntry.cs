using System.Collections.Immutable;

namespace Dicewyn.Server.Abstractions.Rooms;

/// <summary>A visible room as the lobby lists it.</summary>
[GenerateSerializer, Immutable, Alias("dicewyn.RoomLobbyEntry")]
public sealed record RoomLobbyEntry(
    [property: Id(0)] string Name,
    [property: Id(1)] int PlayerCount,
    [property: Id(2)] int MaxPlayers,
    [property: Id(3)] bool Open,
    [property: Id(4)] ImmutableDictionary<string, RoomValueRecord> LobbyProperties);
