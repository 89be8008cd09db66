namespace Dicewyn.Server.Abstractions.Rooms;

/// <summary>A step of a room's drawn dice asked by one of its players; <see cref="Number"/> is the roll asked for, if given.</summary>
[GenerateSerializer, Immutable, Alias("dicewyn.DiceCall")]
public sealed record DiceCall(
    [property: Id(0)] DiceCallKind Kind,
    [property: Id(1)] int Seat,
    [property: Id(2)] string? Hex,
    [property: Id(3)] int? Number = null);
