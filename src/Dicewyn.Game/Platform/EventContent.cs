using System.Globalization;

namespace Dicewyn.Game.Platform;

/// <summary>The content of a room event: none, a 32-bit integer or a text of at most 4 KB.</summary>
public readonly record struct EventContent
{
    /// <summary>Greatest text length in UTF-8 bytes.</summary>
    public const int MaxTextBytes = 4096;

    private EventContent(EventContentKind kind, int integer, string? text)
    {
        Kind = kind;
        Integer = integer;
        Text = text;
    }

    /// <summary>No content.</summary>
    public static EventContent None => default;

    /// <summary>Which kind of content this is.</summary>
    public EventContentKind Kind { get; }

    /// <summary>The integer (0 unless <see cref="Kind"/> is Integer).</summary>
    public int Integer { get; }

    /// <summary>The text (null unless <see cref="Kind"/> is Text).</summary>
    public string? Text { get; }

    /// <summary>An integer content.</summary>
    public static EventContent Of(int integer) => new(EventContentKind.Integer, integer, null);

    /// <summary>A text content.</summary>
    public static EventContent Of(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return new EventContent(EventContentKind.Text, 0, text);
    }

    /// <summary>The content's text form: empty, the integer in invariant digits, or the text.</summary>
    public override string ToString() => Kind switch
    {
        EventContentKind.Integer => Integer.ToString(CultureInfo.InvariantCulture),
        EventContentKind.Text => Text ?? string.Empty,
        _ => string.Empty,
    };
}
