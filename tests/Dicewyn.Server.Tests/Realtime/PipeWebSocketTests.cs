/*
 * Tests the server's WebSocket from both sides of a loopback connection. Where a normal client
 * will do, the framework's WebSocket talks to it; for exact frames, the tests write bytes to the
 * raw client stream and read the raw reply. ClientFrame builds the valid masked frames and
 * ReadMessageAsync gathers a message from either end. Waits on the sockets are bounded by Limit.
 */
using System.Net.WebSockets;
using Xunit;

namespace Dicewyn.Server.Tests.Realtime;

/// <summary>
/// The server's own WebSocket on the connection's pipes against the framework's client WebSocket, over a real
/// loopback connection: frames of every length form, messages in pieces, pings among them, the close handshake,
/// and frames a client must never send.
/// </summary>
public sealed class PipeWebSocketTests
{
    /// <summary>
    /// Real time, so a read that hangs fails with a timeout and does not stall the run.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The sizes sit on the borders of the three length forms: up to 125 in the header byte, up to
    /// 65535 in 16 bits, above that in 64. The pieces 10, 0, 300 must arrive as one message of 310
    /// bytes, with the empty frame in the middle not ending it.
    /// </summary>
    public static TheoryData<string, int[]> Messages => new()
    {
        // name, sizes of the frames the client sends one message in
        { "empty", [0] },
        { "one byte", [1] },
        { "largest short length", [125] },
        { "smallest 16-bit length", [126] },
        { "32 KB", [32 * 1024] },
        { "largest 16-bit length", [65535] },
        { "64-bit length", [65536] },
        { "in three pieces", [10, 0, 300] },
        { "in many small pieces", [1, 1, 1, 1, 1, 1, 1, 1] },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public async Task Client_messages_arrive_whole_and_replies_reach_the_client(string name, int[] pieces)
    {
        _ = name;
        using var pair = await PipeSocketPair.OpenAsync(TimeProvider.System);
        var sent = new byte[pieces.Sum()];
        Random.Shared.NextBytes(sent);
        for (var i = 0; i < pieces.Length; i++)
        {
            var start = pieces.Take(i).Sum();
            // Only the last piece is marked as the end. The offset is the sum of the pieces before
            // it: 0, 10 and 10 for the pieces 10, 0, 300.
            await pair.Client.SendAsync(sent.AsMemory(start, pieces[i]), WebSocketMessageType.Binary, i == pieces.Length - 1, default);
        }

        var (type, received) = await ReadMessageAsync(pair.Server).WaitAsync(Limit);
        Assert.Equal(WebSocketMessageType.Binary, type);
        Assert.Equal(sent, received);

        await pair.Server.SendAsync(sent, WebSocketMessageType.Binary, true, default);
        var (replyType, reply) = await ReadMessageAsync(pair.Client).WaitAsync(Limit);
        Assert.Equal(WebSocketMessageType.Binary, replyType);
        Assert.Equal(sent, reply);
    }

    [Fact]
    public async Task A_ping_inside_a_message_in_pieces_is_answered_and_the_message_stays_whole()
    {
        using var pair = await PipeSocketPair.OpenAsync(TimeProvider.System);

        // First piece of a text message, a ping with a payload, then the last piece (all masked, as from a client).
        await pair.ClientStream.WriteAsync(ClientFrame(0x01, "ab"u8));
        await pair.ClientStream.WriteAsync(ClientFrame(0x89, "hi"u8));
        await pair.ClientStream.WriteAsync(ClientFrame(0x80, "cd"u8));

        var (type, received) = await ReadMessageAsync(pair.Server).WaitAsync(Limit);
        Assert.Equal(WebSocketMessageType.Text, type);
        Assert.Equal("abcd"u8.ToArray(), received);

        // The pong carries the ping's payload, unmasked.
        var pong = new byte[4];
        // Read from the raw stream because the client WebSocket would take in the pong without
        // showing it.
        await pair.ClientStream.ReadExactlyAsync(pong).AsTask().WaitAsync(Limit);
        Assert.Equal(new byte[] { 0x8A, 2, (byte)'h', (byte)'i' }, pong);
    }

    [Fact]
    public async Task The_framework_client_keeps_alive_against_it()
    {
        using var pair = await PipeSocketPair.OpenAsync(TimeProvider.System, new WebSocketCreationOptions
        {
            IsServer = false,
            KeepAliveInterval = TimeSpan.FromMilliseconds(50),
            KeepAliveTimeout = TimeSpan.FromSeconds(10),
        });
        var firstRead = pair.Server.LastRead;
        // Pings are only read while a receive is pending. The empty buffer lets this one wait for
        // a message without taking any of its data.
        var receiving = pair.Server.ReceiveAsync(Memory<byte>.Empty, default).AsTask();
        // The client needs a pending receive as well, to take in the pongs that keep its own
        // timeout from running out.
        var clientReceiving = pair.Client.ReceiveAsync(new byte[16], default);

        // The client's pings come in, are answered, and the client stays open; a message still gets through after them.
        var until = DateTime.UtcNow + Limit;
        while (pair.Server.LastRead == firstRead)
        {
            Assert.True(DateTime.UtcNow < until, "No ping came");
            await Task.Delay(20);
        }

        // Long enough for several more pings at 50 milliseconds apart.
        await Task.Delay(300);
        Assert.Equal(WebSocketState.Open, pair.Client.State);
        await pair.Client.SendAsync("{}"u8.ToArray(), WebSocketMessageType.Text, true, default);
        // This is the receive started at the top: the pings in between must not have completed it.
        var peek = await receiving.WaitAsync(Limit);
        Assert.Equal(WebSocketMessageType.Text, peek.MessageType);
        Assert.False(clientReceiving.IsFaulted);
    }

    [Fact]
    public async Task Close_from_the_client_reaches_the_server_with_its_status_and_the_reply_ends_the_handshake()
    {
        using var pair = await PipeSocketPair.OpenAsync(TimeProvider.System);
        // Not awaited yet, because it finishes only when the server's reply below arrives.
        var closing = pair.Client.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", default);

        var result = await pair.Server.ReceiveAsync(Memory<byte>.Empty, default).AsTask().WaitAsync(Limit);
        Assert.Equal(WebSocketMessageType.Close, result.MessageType);
        Assert.Equal(WebSocketCloseStatus.NormalClosure, pair.Server.CloseStatus);
        Assert.Equal("done", pair.Server.CloseStatusDescription);
        // The server has seen the close but not answered it, so it can still send its own close
        // frame.
        Assert.Equal(WebSocketState.CloseReceived, pair.Server.State);

        await pair.Server.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "Bye", default);
        await closing.WaitAsync(Limit);
        Assert.Equal(WebSocketState.Closed, pair.Client.State);
        Assert.Equal(WebSocketState.Closed, pair.Server.State);
    }

    [Fact]
    public async Task Close_from_the_server_reaches_the_client()
    {
        using var pair = await PipeSocketPair.OpenAsync(TimeProvider.System);
        await pair.Server.CloseOutputAsync(WebSocketCloseStatus.PolicyViolation, "Authenticate first", default);

        var result = await pair.Client.ReceiveAsync(new byte[16], default).WaitAsync(Limit);
        Assert.Equal(WebSocketMessageType.Close, result.MessageType);
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, result.CloseStatus);
        Assert.Equal("Authenticate first", result.CloseStatusDescription);
    }

    /// <summary>
    /// Each row breaks one rule. The oversized ping is just a header: 0xFE is the mask bit with
    /// length form 126, and the next two bytes give 126, so it must be refused without waiting for
    /// a payload.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFrames => new()
    {
        { "not masked", [0x81, 0x02, (byte)'h', (byte)'i'] },
        { "reserved bit set", [0xC1, 0x80, 1, 2, 3, 4] },
        { "unknown opcode", [0x83, 0x80, 1, 2, 3, 4] },
        { "ping in pieces", [0x09, 0x80, 1, 2, 3, 4] },
        { "ping over 125 bytes", [0x89, 0xFE, 0, 126, 1, 2, 3, 4] },
        { "continuation with no message", [0x80, 0x80, 1, 2, 3, 4] },
        { "close of one byte", [0x88, 0x81, 1, 2, 3, 4, 5] },
    };

    [Theory]
    [MemberData(nameof(BrokenFrames))]
    public async Task A_frame_no_client_may_send_fails_the_read_with_a_protocol_error_close(string name, byte[] frame)
    {
        _ = name;
        using var pair = await PipeSocketPair.OpenAsync(TimeProvider.System);
        await pair.ClientStream.WriteAsync(frame);

        await Assert.ThrowsAsync<WebSocketException>(() => pair.Server.ReceiveAsync(Memory<byte>.Empty, default).AsTask().WaitAsync(Limit));
        var close = new byte[4];
        await pair.ClientStream.ReadExactlyAsync(close).AsTask().WaitAsync(Limit);
        // A close frame with two bytes of payload: 0x03EA is 1002, the protocol error status.
        Assert.Equal(new byte[] { 0x88, 2, 0x03, 0xEA }, close);
    }

    [Fact]
    public async Task A_new_message_inside_an_unfinished_one_fails_the_read()
    {
        using var pair = await PipeSocketPair.OpenAsync(TimeProvider.System);
        await pair.ClientStream.WriteAsync(ClientFrame(0x01, "ab"u8));
        // Opcode 1 again starts a new text message where only a continuation or a control frame
        // may come.
        await pair.ClientStream.WriteAsync(ClientFrame(0x81, "cd"u8));

        await Assert.ThrowsAsync<WebSocketException>(() => ReadMessageAsync(pair.Server).WaitAsync(Limit));
    }

    [Fact]
    public async Task Abort_ends_a_pending_read()
    {
        using var pair = await PipeSocketPair.OpenAsync(TimeProvider.System);
        var receiving = pair.Server.ReceiveAsync(Memory<byte>.Empty, default).AsTask();
        pair.Server.Abort();

        // Any exception will do; what matters is that the read ends and the state is Aborted.
        await Assert.ThrowsAnyAsync<Exception>(() => receiving.WaitAsync(Limit));
        Assert.Equal(WebSocketState.Aborted, pair.Server.State);
    }

    // Aborted with a message still on its way to a client that reads nothing: the connection under it is gone,
    // and disposing the socket after that must not throw, as the framework's does not.
    [Fact]
    public async Task Dispose_after_an_abort_with_a_message_still_unsent_does_not_throw()
    {
        using var pair = await PipeSocketPair.OpenAsync(TimeProvider.System);
        // 8 MB is meant to be more than the loopback buffers hold, so with no reader the send
        // stays pending.
        var sending = pair.Server.SendAsync(new byte[8 << 20], WebSocketMessageType.Binary, true, default);
        await Task.Delay(100);
        pair.Server.Abort();

        var disposing = Record.Exception(pair.Server.Dispose);

        Assert.Null(disposing);
        // The cut-off send must end in an error and not hang or report success.
        await Assert.ThrowsAnyAsync<Exception>(() => sending.WaitAsync(Limit));
    }

    /// <summary>
    /// Builds one masked frame: first byte, mask bit with length, 4 mask bytes, then the payload
    /// XORed with the mask in turn. The payload must be at most 125 bytes, as no longer length form
    /// is written. For "ab", the length byte is 0x82 and 'a' (0x61) becomes 0x61 ^ 0x37 = 0x56.
    /// </summary>
    private static byte[] ClientFrame(byte first, ReadOnlySpan<byte> payload)
    {
        byte[] mask = [0x37, 0xFA, 0x21, 0x3D];
        var frame = new byte[6 + payload.Length];
        frame[0] = first;
        frame[1] = (byte)(0x80 | payload.Length);
        mask.CopyTo(frame, 2);
        for (var i = 0; i < payload.Length; i++)
        {
            frame[6 + i] = (byte)(payload[i] ^ mask[i % 4]);
        }

        return frame;
    }

    /// <summary>
    /// Reads until the end of the message is flagged, so messages longer than the 4096-byte buffer
    /// or sent in pieces come back joined. An empty message gives an empty array.
    /// </summary>
    private static async Task<(WebSocketMessageType Type, byte[] Data)> ReadMessageAsync(WebSocket socket)
    {
        var data = new List<byte>();
        var buffer = new byte[4096];
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer.AsMemory(), default);
            data.AddRange(buffer.AsSpan(0, result.Count));
            if (result.EndOfMessage)
            {
                return (result.MessageType, [.. data]);
            }
        }
    }
}
