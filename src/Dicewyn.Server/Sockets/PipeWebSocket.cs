using System.Buffers;
using System.Buffers.Binary;
using System.IO.Pipelines;
using System.Net.WebSockets;
using System.Runtime.CompilerServices;
using System.Text;
using Dicewyn.Server.Hosting;

namespace Dicewyn.Server.Sockets;

/// <summary>
/// The server end of a WebSocket (RFC 6455 frames, as any client speaks them) read and written straight on a
/// connection's pipes. An idle socket then waits for its next frame with one small pending read and nothing
/// else: no stream, no locks and no receive buffers of a general WebSocket. Pings are answered here and,
/// like every byte that comes in, count as a sign of life (<see cref="LastRead"/>). One receive runs at a time.
/// </summary>
internal sealed class PipeWebSocket(IDuplexPipe pipe, Action abort, TimeProvider clock) : WebSocket
{
    private const int MaxControlPayload = 125;
    private const byte Fin = 0x80;
    private const byte Rsv = 0x70;
    private const byte MaskBit = 0x80;

    private readonly PipeReader reader = pipe.Input;
    private readonly PipeWriter writer = pipe.Output;
    private long lastRead = clock.NowMilliseconds();
    // A WebSocketState; the receive loop and the sender both move it on, so each step is one exchange.
    private int stateValue = (int)WebSocketState.Open;
    private WebSocketCloseStatus? closeStatus;
    private string? closeDescription;

    // The data frame being read: its payload still to come, its mask and where in the mask it stands.
    private long remaining;
    private int mask;
    private int maskOffset;
    private bool frameFinal;
    private bool inFrame;

    // The message being read, over one or more frames.
    private WebSocketMessageType messageType;
    private bool inMessage;

    private readonly SemaphoreSlim sendLock = new(1, 1);

    /// <summary>When bytes last arrived, in milliseconds on the server's clock.</summary>
    public long LastRead => Volatile.Read(ref lastRead);

    public override WebSocketCloseStatus? CloseStatus => closeStatus;

    public override string? CloseStatusDescription => closeDescription;

    public override WebSocketState State => (WebSocketState)Volatile.Read(ref stateValue);

    public override string? SubProtocol => null;

    private void Move(Func<WebSocketState, WebSocketState> next)
    {
        int seen;
        do
        {
            seen = Volatile.Read(ref stateValue);
        }
        while (Interlocked.CompareExchange(ref stateValue, (int)next((WebSocketState)seen), seen) != seen);
    }

    public override void Abort()
    {
        Move(static s => s == WebSocketState.Closed ? s : WebSocketState.Aborted);

        reader.CancelPendingRead();
        abort();
    }

    public override void Dispose()
    {
        Move(static s => s is WebSocketState.Open or WebSocketState.CloseReceived or WebSocketState.CloseSent ? WebSocketState.Closed : s);

        reader.Complete();
        try
        {
            writer.Complete();
        }
        catch (Exception e) when (e is ObjectDisposedException or IOException)
        {
            // A pipe over a stream flushes what it still holds as it completes; after an abort the
            // connection under it is gone, and so is anything left to send.
        }
    }

    public override Task CloseAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) =>
        CloseOutputAsync(closeStatus, statusDescription, cancellationToken);

    public override async Task CloseOutputAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken)
    {
        if (State is not (WebSocketState.Open or WebSocketState.CloseReceived))
        {
            return;
        }

        await WriteCloseAsync(closeStatus, statusDescription, cancellationToken).ConfigureAwait(false);
    }

    public override async Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellationToken)
    {
        var result = await ReceiveAsync(buffer.AsMemory(), cancellationToken).ConfigureAwait(false);
        return new WebSocketReceiveResult(result.Count, result.MessageType, result.EndOfMessage, closeStatus, closeDescription);
    }

    public override Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken) =>
        SendAsync(buffer.AsMemory(), messageType, endOfMessage, cancellationToken).AsTask();

    /// <summary>
    /// Reads the next piece of a message into <paramref name="buffer"/>, as the framework's WebSocket does: an empty
    /// buffer waits for the next message's first frame and takes nothing from it. The token is not watched: the
    /// connection's end or <see cref="Abort"/> ends a pending read.
    /// </summary>
    public override ValueTask<ValueWebSocketReceiveResult> ReceiveAsync(Memory<byte> buffer, CancellationToken cancellationToken)
    {
        if (State is not (WebSocketState.Open or WebSocketState.CloseSent))
        {
            throw new WebSocketException(WebSocketError.InvalidState, "The socket does not receive any more");
        }

        return ReceiveCoreAsync(buffer);
    }

    public override ValueTask SendAsync(ReadOnlyMemory<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken)
    {
        if (State is not (WebSocketState.Open or WebSocketState.CloseReceived))
        {
            throw new WebSocketException(WebSocketError.InvalidState, "The socket does not send any more");
        }

        var opcode = messageType == WebSocketMessageType.Binary ? Opcode.Binary : Opcode.Text;
        return WriteFrameAsync(opcode, endOfMessage, buffer, cancellationToken);
    }

    /// <summary>
    /// Waits for bytes with no pending frame of its own, so that an idle socket holds only its caller's; then
    /// <see cref="AnswerControlFrames"/> says whether a message can be received.
    /// </summary>
    public ValueTask<ReadResult> WaitForBytesAsync() => reader.ReadAsync();

    /// <summary>
    /// Answers the pings and takes the pongs at the head of <paramref name="read"/>; true when what follows (a
    /// message's frame, a close, a broken frame or the end) is for <see cref="ReceiveAsync(Memory{byte}, CancellationToken)"/>,
    /// false when more bytes must come first.
    /// </summary>
    public bool AnswerControlFrames(ReadResult read)
    {
        if (read.IsCanceled)
        {
            throw new OperationCanceledException("The socket was aborted");
        }

        var data = read.Buffer;
        if (!data.IsEmpty)
        {
            Volatile.Write(ref lastRead, clock.NowMilliseconds());
        }

        while (!inFrame)
        {
            var header = FrameHeader.Parse(data);
            var whole = header.Length != 0 && data.Length >= header.Length + header.PayloadLength;
            if (header.Problem is null && (header.Length == 0 || (header.IsControl && !whole)) && !read.IsCompleted)
            {
                reader.AdvanceTo(data.Start, data.End);
                return false;
            }

            if (header.Problem is not null || !whole || header.Opcode is not (Opcode.Ping or Opcode.Pong))
            {
                break;
            }

            var payload = new byte[header.PayloadLength];
            data.Slice(header.Length, header.PayloadLength).CopyTo(payload);
            data = data.Slice(header.Length + header.PayloadLength);
            if (header.Opcode == Opcode.Ping)
            {
                mask = header.Mask;
                maskOffset = 0;
                Unmask(payload);
                var pong = PongAsync(payload);
                if (!pong.IsCompletedSuccessfully)
                {
                    _ = ObserveAsync(pong);
                }
            }
        }

        // Taken again at once by the receive, which then finds its frame without waiting.
        reader.AdvanceTo(data.Start);
        return true;
    }

    // A pong that could not be written is the receive's to find out about, as a closed connection.
    private static async Task ObserveAsync(ValueTask pong)
    {
        try
        {
            await pong.ConfigureAwait(false);
        }
        catch (Exception e) when (e is InvalidOperationException or OperationCanceledException or IOException or ObjectDisposedException)
        {
        }
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    private async ValueTask<ValueWebSocketReceiveResult> ReceiveCoreAsync(Memory<byte> buffer)
    {
        while (true)
        {
            var read = await reader.ReadAsync().ConfigureAwait(false);
            if (read.IsCanceled)
            {
                throw new OperationCanceledException("The socket was aborted");
            }

            var data = read.Buffer;
            if (!data.IsEmpty)
            {
                Volatile.Write(ref lastRead, clock.NowMilliseconds());
            }

            if (inFrame)
            {
                if (buffer.IsEmpty)
                {
                    // Nothing taken, nothing looked at: the next read finds the payload at once.
                    reader.AdvanceTo(data.Start);
                    return new ValueWebSocketReceiveResult(0, messageType, false);
                }

                if (data.IsEmpty)
                {
                    reader.AdvanceTo(data.Start, data.End);
                    ThrowIfEnded(read);
                    continue;
                }

                var count = (int)Math.Min(Math.Min(remaining, data.Length), buffer.Length);
                var taken = data.Slice(0, count);
                taken.CopyTo(buffer.Span);
                Unmask(buffer.Span[..count]);
                reader.AdvanceTo(taken.End);
                remaining -= count;
                return new ValueWebSocketReceiveResult(count, messageType, EndFrameIfDone());
            }

            var header = FrameHeader.Parse(data);
            if (header.Problem is { } problem)
            {
                reader.AdvanceTo(data.Start, data.End);
                await FailAsync(problem).ConfigureAwait(false);
            }

            if (header.Length == 0 || (header.IsControl && data.Length < header.Length + header.PayloadLength))
            {
                // Not a whole header yet (or not a whole control frame): wait for more.
                reader.AdvanceTo(data.Start, data.End);
                ThrowIfEnded(read);
                continue;
            }

            if (header.IsControl)
            {
                var payload = new byte[header.PayloadLength];
                data.Slice(header.Length, header.PayloadLength).CopyTo(payload);
                reader.AdvanceTo(data.GetPosition(header.Length + header.PayloadLength));
                mask = header.Mask;
                maskOffset = 0;
                Unmask(payload);
                if (await OnControlAsync(header.Opcode, payload).ConfigureAwait(false) is { } close)
                {
                    return close;
                }

                continue;
            }

            if (header.Opcode == Opcode.Continuation ? !inMessage : inMessage)
            {
                reader.AdvanceTo(data.Start, data.End);
                await FailAsync(inMessage ? "A new message began inside another" : "A continuation with no message").ConfigureAwait(false);
            }

            reader.AdvanceTo(data.GetPosition(header.Length));
            if (header.Opcode != Opcode.Continuation)
            {
                messageType = header.Opcode == Opcode.Text ? WebSocketMessageType.Text : WebSocketMessageType.Binary;
                inMessage = true;
            }

            inFrame = true;
            frameFinal = header.Final;
            remaining = header.PayloadLength;
            mask = header.Mask;
            maskOffset = 0;
            if (buffer.IsEmpty || remaining == 0)
            {
                return new ValueWebSocketReceiveResult(0, messageType, EndFrameIfDone());
            }
        }
    }

    // Closes the frame when its payload is all read; true when that also ended the message.
    private bool EndFrameIfDone()
    {
        if (remaining != 0)
        {
            return false;
        }

        inFrame = false;
        if (!frameFinal)
        {
            return false;
        }

        inMessage = false;
        return true;
    }

    private async ValueTask<ValueWebSocketReceiveResult?> OnControlAsync(Opcode opcode, byte[] payload)
    {
        switch (opcode)
        {
            case Opcode.Ping:
                await PongAsync(payload).ConfigureAwait(false);
                return null;
            case Opcode.Pong:
                return null;
            default:
                if (payload.Length == 1)
                {
                    await FailAsync("A close frame of one byte").ConfigureAwait(false);
                }

                closeStatus = payload.Length >= 2 ? (WebSocketCloseStatus)BinaryPrimitives.ReadUInt16BigEndian(payload) : WebSocketCloseStatus.Empty;
                closeDescription = payload.Length > 2 ? Encoding.UTF8.GetString(payload, 2, payload.Length - 2) : string.Empty;
                Move(static s => s == WebSocketState.CloseSent ? WebSocketState.Closed : s == WebSocketState.Open ? WebSocketState.CloseReceived : s);
                return new ValueWebSocketReceiveResult(0, WebSocketMessageType.Close, true);
        }
    }

    private async ValueTask PongAsync(byte[] payload)
    {
        if (State is WebSocketState.Open or WebSocketState.CloseReceived)
        {
            await WriteFrameAsync(Opcode.Pong, true, payload, CancellationToken.None).ConfigureAwait(false);
        }
    }

    // One frame at a time, flush included: the peer's sends and the pongs of the receive loop may meet.
    private ValueTask WriteFrameAsync(Opcode opcode, bool final, ReadOnlyMemory<byte> payload, CancellationToken cancellationToken)
    {
        var entered = sendLock.WaitAsync(cancellationToken);
        if (!entered.IsCompletedSuccessfully)
        {
            return WriteWhenFreeAsync(entered, opcode, final, payload, cancellationToken);
        }

        ValueTask<FlushResult> flush;
        try
        {
            WriteFrame(opcode, final, payload.Span);
            flush = writer.FlushAsync(cancellationToken);
        }
        catch
        {
            sendLock.Release();
            throw;
        }

        if (!flush.IsCompletedSuccessfully)
        {
            return ReleaseWhenFlushedAsync(flush);
        }

        sendLock.Release();
        ThrowIfCanceled(flush.Result);
        return default;
    }

    private async ValueTask WriteWhenFreeAsync(Task entered, Opcode opcode, bool final, ReadOnlyMemory<byte> payload, CancellationToken cancellationToken)
    {
        await entered.ConfigureAwait(false);
        try
        {
            WriteFrame(opcode, final, payload.Span);
            ThrowIfCanceled(await writer.FlushAsync(cancellationToken).ConfigureAwait(false));
        }
        finally
        {
            sendLock.Release();
        }
    }

    private async ValueTask ReleaseWhenFlushedAsync(ValueTask<FlushResult> flush)
    {
        try
        {
            ThrowIfCanceled(await flush.ConfigureAwait(false));
        }
        finally
        {
            sendLock.Release();
        }
    }

    private static void ThrowIfCanceled(FlushResult result)
    {
        if (result.IsCanceled)
        {
            throw new OperationCanceledException("The connection's pipe was canceled");
        }
    }

    private void WriteFrame(Opcode opcode, bool final, ReadOnlySpan<byte> payload)
    {
        var headerLength = payload.Length <= MaxControlPayload ? 2 : payload.Length <= ushort.MaxValue ? 4 : 10;
        var span = writer.GetSpan(headerLength + payload.Length);
        span[0] = (byte)((final ? Fin : 0) | (byte)opcode);
        if (headerLength == 2)
        {
            span[1] = (byte)payload.Length;
        }
        else if (headerLength == 4)
        {
            span[1] = 126;
            BinaryPrimitives.WriteUInt16BigEndian(span[2..], (ushort)payload.Length);
        }
        else
        {
            span[1] = 127;
            BinaryPrimitives.WriteUInt64BigEndian(span[2..], (ulong)payload.Length);
        }

        payload.CopyTo(span[headerLength..]);
        writer.Advance(headerLength + payload.Length);
    }

    private async ValueTask WriteCloseAsync(WebSocketCloseStatus status, string? description, CancellationToken cancellationToken)
    {
        var text = description ?? string.Empty;
        var payload = new byte[2 + Encoding.UTF8.GetByteCount(text)];
        BinaryPrimitives.WriteUInt16BigEndian(payload, (ushort)status);
        Encoding.UTF8.GetBytes(text, payload.AsSpan(2));
        if (payload.Length > MaxControlPayload)
        {
            throw new ArgumentException("A close reason is at most 123 bytes", nameof(description));
        }

        Move(static s => s == WebSocketState.CloseReceived ? WebSocketState.Closed : s == WebSocketState.Open ? WebSocketState.CloseSent : s);
        await WriteFrameAsync(Opcode.Close, true, payload, cancellationToken).ConfigureAwait(false);
    }

    // A peer that breaks the framing is told so with a close frame, as the framework's WebSocket does, and the read fails.
    private async Task FailAsync(string problem)
    {
        if (State is WebSocketState.Open or WebSocketState.CloseReceived)
        {
            try
            {
                await WriteCloseAsync(WebSocketCloseStatus.ProtocolError, string.Empty, CancellationToken.None).ConfigureAwait(false);
            }
            catch (Exception e) when (e is InvalidOperationException or OperationCanceledException or IOException)
            {
            }
        }

        Move(static s => s == WebSocketState.Closed ? s : WebSocketState.Aborted);
        throw new WebSocketException(WebSocketError.Faulted, problem);
    }

    private static void ThrowIfEnded(ReadResult read)
    {
        if (read.IsCompleted)
        {
            throw new WebSocketException(WebSocketError.ConnectionClosedPrematurely, "The connection closed in the middle of a frame");
        }
    }

    private void Unmask(Span<byte> data)
    {
        Span<byte> key = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(key, mask);
        for (var i = 0; i < data.Length; i++)
        {
            data[i] ^= key[(maskOffset + i) & 3];
        }

        maskOffset = (maskOffset + data.Length) & 3;
    }

    internal enum Opcode : byte
    {
        Continuation = 0,
        Text = 1,
        Binary = 2,
        Close = 8,
        Ping = 9,
        Pong = 10,
    }

    /// <summary>A client frame's header: its length in bytes (0 while incomplete), or what is wrong with it.</summary>
    internal readonly record struct FrameHeader(int Length, bool Final, Opcode Opcode, long PayloadLength, int Mask, string? Problem = null)
    {
        public bool IsControl => Opcode >= Opcode.Close;

        public static FrameHeader Parse(ReadOnlySequence<byte> data)
        {
            Span<byte> head = stackalloc byte[14];
            var available = (int)Math.Min(data.Length, head.Length);
            if (available < 2)
            {
                return default;
            }

            data.Slice(0, available).CopyTo(head);
            var first = head[0];
            var opcode = (Opcode)(first & 0x0F);
            var final = (first & Fin) != 0;
            if ((first & Rsv) != 0)
            {
                return Broken("Reserved bits set");
            }

            if (opcode is not (Opcode.Continuation or Opcode.Text or Opcode.Binary or Opcode.Close or Opcode.Ping or Opcode.Pong))
            {
                return Broken("Unknown opcode");
            }

            if ((head[1] & MaskBit) == 0)
            {
                return Broken("A client frame must be masked");
            }

            long length = head[1] & 0x7F;
            var at = 2;
            if (length == 126)
            {
                if (available < 4)
                {
                    return default;
                }

                length = BinaryPrimitives.ReadUInt16BigEndian(head[2..]);
                at = 4;
            }
            else if (length == 127)
            {
                if (available < 10)
                {
                    return default;
                }

                var wide = BinaryPrimitives.ReadUInt64BigEndian(head[2..]);
                if (wide > long.MaxValue)
                {
                    return Broken("Frame length out of range");
                }

                length = (long)wide;
                at = 10;
            }

            if (opcode >= Opcode.Close && (!final || length > MaxControlPayload))
            {
                return Broken("A control frame must be whole and at most 125 bytes");
            }

            if (available < at + 4)
            {
                return default;
            }

            return new FrameHeader(at + 4, final, opcode, length, BinaryPrimitives.ReadInt32LittleEndian(head[at..]));
        }

        private static FrameHeader Broken(string problem) => new(0, false, Opcode.Continuation, 0, 0, problem);
    }
}
