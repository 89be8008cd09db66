namespace Dicewyn.Server.Abstractions.Rooms;

/// <summary>A step of a room's drawn dice asked by one of its players.</summary>
[GenerateSerializer, Immutable, Alias("dicewyn.DiceCall")]
public sealed record DiceCall(
    [property: Id(0)] DiceCallKind Kind,
    [property: Id(1)] int Seat,
    [property: Id(2)] string? Hex);
