/*
 * Holds the relay's hand-written event encoder to the protocol's serializer. One set of cases is
 * encoded both ways and compared byte for byte, then read back to an equal notice. A separate test
 * encodes a longest text straight after a short one.
 */
using Dicewyn.Protocol.Realtime;
using Dicewyn.Server.Realtime;
using Xunit;

namespace Dicewyn.Server.Tests.Realtime;

public sealed class EventFrameTests
{
    public static TheoryData<byte, int?, string?, int> Events => new()
    {
        { 0, null, null, 1 },
        { 255, int.MinValue, null, int.MaxValue },
        { 51, 0, null, 2 },
        { 52, null, "", 3 },
        { 53, null, "1;D;2 \"quoted\" back\\slash <b>&'", 4 },
        { 54, null, "\u0001\n\t control and Ünïcödé 🎲 and a lone \ud800 half", 5 },
    };

    // Clients read these with the protocol's own serializer, so the fast writer must agree with it byte for byte.
    [Theory]
    [MemberData(nameof(Events))]
    public void The_relay_writes_an_event_exactly_as_the_serializer_does(byte code, int? integer, string? text, int actor)
    {
        var expected = RoomWire.Encode(new EventNotice(code, integer, text, actor));

        Assert.Equal(expected, EventFrame.Encode(code, integer, text, actor));
        Assert.Equal(new EventNotice(code, integer, text, actor), RoomWireDecodeNotice(EventFrame.Encode(code, integer, text, actor)));
    }

    [Fact]
    public void A_long_text_after_a_short_one_is_written_whole()
    {
        // The result is dropped: the call only puts a short text through first, so anything sized
        // for it and kept would cut the next one.
        EventFrame.Encode(1, null, "short", 1);
        var longest = new string('x', WireLimits.MaxEventTextBytes);

        Assert.Equal(RoomWire.Encode(new EventNotice(1, null, longest, 1)), EventFrame.Encode(1, null, longest, 1));
    }

    /// <summary>
    /// Reads through the base notice type, so the frame must also say which notice it is.
    /// </summary>
    private static RealtimeNotice? RoomWireDecodeNotice(byte[] frame) =>
        System.Text.Json.JsonSerializer.Deserialize(frame, RealtimeJson.Default.RealtimeNotice);
}
