/*
 * Turns realtime requests into UTF-8 JSON bytes and received frames into notices, both through the
 * serializer metadata in RealtimeJson.
 */
using System.Text.Json;
using Dicewyn.Protocol.Realtime;

namespace Dicewyn.Bench.Scenarios.Realtime;

internal static class RealtimeCodec
{
    public static byte[] Encode(RealtimeRequest request) => JsonSerializer.SerializeToUtf8Bytes(request, RealtimeJson.Default.RealtimeRequest);

    public static RealtimeNotice? Decode(ReadOnlySpan<byte> frame) => JsonSerializer.Deserialize(frame, RealtimeJson.Default.RealtimeNotice);
}
