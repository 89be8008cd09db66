/*
 * Maps the JSON token type straight to the kind of value, so no type tag travels: "5" in quotes
 * reads as text, a bare 5 as an integer.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dicewyn.Protocol.Realtime;

/// <summary>Reads and writes <see cref="PropertyValue"/> as a bare JSON string or integer.</summary>
public sealed class PropertyValueJsonConverter : JsonConverter<PropertyValue>
{
    /// <summary>
    /// A number that does not fit an int, such as 3000000000 or 1.5, fails the guard and throws
    /// like any other token.
    /// </summary>
    public override PropertyValue Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType switch
        {
            JsonTokenType.String => PropertyValue.Of(reader.GetString()!),
            JsonTokenType.Number when reader.TryGetInt32(out var i) => PropertyValue.Of(i),
            _ => throw new JsonException("A room property must be a text or a 32-bit integer."),
        };

    public override void Write(Utf8JsonWriter writer, PropertyValue value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        // Null text marks an integer, so an empty text is still written as a string and a default
        // value as 0.
        if (value.Text is { } text)
        {
            writer.WriteStringValue(text);
        }
        else
        {
            writer.WriteNumberValue(value.Integer);
        }
    }
}
