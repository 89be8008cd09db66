namespace Dicewyn.Server.Abstractions.Rooms;

/// <summary>A room property value: a text, or a 32-bit integer when <see cref="Text"/> is null.</summary>
[GenerateSerializer, Immutable, Alias("dicewyn.RoomValueRecord")]
public readonly record struct RoomValueRecord([property: Id(0)] string? Text, [property: Id(1)] int Integer)
{
    public static RoomValueRecord Of(string text) => new(text, 0);

    public static RoomValueRecord Of(int integer) => new(null, integer);
}
