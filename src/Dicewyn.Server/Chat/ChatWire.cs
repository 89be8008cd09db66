/*
 * Turns notices into UTF-8 JSON and requests back through the serializer metadata in ChatJson; the
 * JSON literal null decodes to null, and malformed JSON throws.
 */
using System.Text.Json;
using Dicewyn.Protocol.Chat;

namespace Dicewyn.Server.Chat;

/// <summary>The chat protocol's codec on the server.</summary>
internal static class ChatWire
{
    public static byte[] Encode(ChatNotice notice) => JsonSerializer.SerializeToUtf8Bytes(notice, ChatJson.Default.ChatNotice);

    public static ChatRequest? Decode(ReadOnlySpan<byte> utf8) => JsonSerializer.Deserialize(utf8, ChatJson.Default.ChatRequest);
}
