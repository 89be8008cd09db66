using System.Collections.Immutable;

namespace Dicewyn.Server.Abstractions.Rooms;

/// <summary>What a random join expects: lobby-listed properties that must be equal, and a player limit (0: any).</summary>
[GenerateSerializer, Immutable, Alias("dicewyn.RandomJoinFilter")]
public sealed record RandomJoinFilter(
    [property: Id(0)] ImmutableDictionary<string, RoomValueRecord> Expected,
    [property: Id(1)] int MaxPlayers);
