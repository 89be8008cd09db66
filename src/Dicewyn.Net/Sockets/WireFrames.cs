using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Dicewyn.Net.Sockets;

/// <summary>Reads a server frame; a frame that is not the protocol's JSON is dropped, not fatal.</summary>
internal static class WireFrames
{
    public static T? TryDecode<T>(ReadOnlyMemory<byte> frame, JsonTypeInfo<T> type)
        where T : class
    {
        try
        {
            return JsonSerializer.Deserialize(frame.Span, type);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
