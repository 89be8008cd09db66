using System.Globalization;
using System.Text.Json.Serialization;

namespace Dicewyn.Protocol.Realtime;

/// <summary>A room property on the wire: a JSON string (text) or a JSON number (32-bit integer).</summary>
[JsonConverter(typeof(PropertyValueJsonConverter))]
public readonly record struct PropertyValue
{
    private PropertyValue(string? text, int integer)
    {
        Text = text;
        Integer = integer;
    }

    public string? Text { get; }

    public int Integer { get; }

    public bool IsInteger => Text is null;

    public static PropertyValue Of(string text) => new(text ?? throw new ArgumentNullException(nameof(text)), 0);

    public static PropertyValue Of(int integer) => new(null, integer);

    public override string ToString() => Text ?? Integer.ToString(CultureInfo.InvariantCulture);
}
