using System.Buffers;
using System.Text.Json;

namespace Dicewyn.Server.Realtime;

/// <summary>
/// Writes the event notice the way the protocol's serializer does, without its per-call work: the relay
/// encodes one of these for every event, so it reuses one writer and buffer per thread.
/// </summary>
internal static class EventFrame
{
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? buffer;

    [ThreadStatic]
    private static Utf8JsonWriter? writer;

    public static byte[] Encode(byte code, int? integer, string? text, int actor, int? logPlace = null)
    {
        var output = buffer ??= new ArrayBufferWriter<byte>(256);
        output.ResetWrittenCount();
        var json = writer ??= new Utf8JsonWriter(output);
        json.Reset(output);
        json.WriteStartObject();
        json.WriteString("t"u8, "ev"u8);
        json.WriteNumber("c"u8, code);
        if (integer is { } i)
        {
            json.WriteNumber("i"u8, i);
        }

        if (text is not null)
        {
            json.WriteString("s"u8, text);
        }

        json.WriteNumber("a"u8, actor);
        if (logPlace is { } n)
        {
            json.WriteNumber("n"u8, n);
        }

        json.WriteEndObject();
        json.Flush();
        return output.WrittenSpan.ToArray();
    }
}
