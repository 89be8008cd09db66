using System.Globalization;

namespace Dicewyn.Game.Platform;

/// <summary>A room property value: a text or a 32-bit integer.</summary>
public sealed record RoomValue
{
    private RoomValue(string? text, int integer)
    {
        Text = text;
        Integer = integer;
    }

    /// <summary>The text, or null when the value is an integer.</summary>
    public string? Text { get; }

    /// <summary>The integer (0 when the value is a text).</summary>
    public int Integer { get; }

    /// <summary>True when the value is an integer.</summary>
    public bool IsInteger => Text is null;

    /// <summary>A text value.</summary>
    public static RoomValue Of(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return new RoomValue(text, 0);
    }

    /// <summary>An integer value.</summary>
    public static RoomValue Of(int integer) => new(null, integer);

    /// <summary>The value's text form (integers in invariant decimal digits).</summary>
    public override string ToString() => Text ?? Integer.ToString(CultureInfo.InvariantCulture);
}
