using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Dicewyn.Bench.Scenarios.Realtime;

/// <summary>Sees one whole text message, on the thread that received it; the span is valid only during the call.</summary>
internal delegate void MessageHandler(LeanWebSocket socket, ReadOnlySpan<byte> message);

/// <summary>
/// The client end of a room socket with next to nothing of its own per message: a plain socket, one
/// receive buffer and one send buffer, text frames only. The relay bench drives thousands of these at
/// tens of thousands of messages a second; a general-purpose client's allocations and task hand-offs
/// there made its own collector pauses part of the round trips it meant to measure.
/// </summary>
internal sealed class LeanWebSocket : IDisposable
{
    private const int DefaultMaxPayload = 16 * 1024;

    private readonly Socket socket;
    private readonly SocketAsyncEventArgs receive = new();
    private readonly int maxPayload;
    private readonly byte[] incoming;
    private readonly byte[] outgoing;
    private readonly byte[] mask = RandomNumberGenerator.GetBytes(4);
    private readonly Lock sendGate = new();
    private int filled;
    private MessageHandler? onMessage;
    private int closed;

    private LeanWebSocket(Socket socket, int maxPayload)
    {
        this.socket = socket;
        this.maxPayload = maxPayload;
        incoming = new byte[2 * maxPayload];
        outgoing = new byte[maxPayload + 14];
        receive.Completed += (_, args) => OnReceived(args);
    }

    public bool IsOpen => Volatile.Read(ref closed) == 0;

    /// <summary>
    /// Connects from <paramref name="source"/> and completes the opening handshake. Messages longer than
    /// <paramref name="maxPayload"/> bytes are neither sent nor accepted (the socket closes).
    /// </summary>
    public static async Task<LeanWebSocket> ConnectAsync(Uri uri, IPAddress source, CancellationToken cancel, int maxPayload = DefaultMaxPayload)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            socket.Bind(new IPEndPoint(source, 0));
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            limit.CancelAfter(TimeSpan.FromSeconds(30));
            await socket.ConnectAsync(uri.Host, uri.Port, limit.Token);
            var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
            var request = $"GET {uri.PathAndQuery} HTTP/1.1\r\nHost: {uri.Authority}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n" +
                $"Sec-WebSocket-Key: {key}\r\nSec-WebSocket-Version: 13\r\n\r\n";
            await socket.SendAsync(Encoding.ASCII.GetBytes(request), SocketFlags.None, limit.Token);

            var lean = new LeanWebSocket(socket, maxPayload);
            var headEnd = -1;
            while (headEnd < 0)
            {
                var read = await socket.ReceiveAsync(lean.incoming.AsMemory(lean.filled), SocketFlags.None, limit.Token);
                if (read == 0)
                {
                    throw new IOException("The server closed the connection during the handshake");
                }

                lean.filled += read;
                headEnd = lean.incoming.AsSpan(0, lean.filled).IndexOf("\r\n\r\n"u8);
            }

            var status = Encoding.ASCII.GetString(lean.incoming, 0, Math.Min(headEnd, 64));
            if (!status.StartsWith("HTTP/1.1 101", StringComparison.Ordinal))
            {
                throw new IOException($"The server refused the socket: {status}");
            }

            // Whatever followed the head is the start of the first frames.
            var rest = lean.filled - (headEnd + 4);
            Buffer.BlockCopy(lean.incoming, headEnd + 4, lean.incoming, 0, rest);
            lean.filled = rest;
            return lean;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>Starts delivering every text message to <paramref name="handler"/>, on the thread that received it.</summary>
    public void Start(MessageHandler handler)
    {
        onMessage = handler;
        Deliver();
        Receive();
    }

    /// <summary>Sends one text message; callers on several threads take turns.</summary>
    public void Send(ReadOnlySpan<byte> payload)
    {
        if (payload.Length > maxPayload || !IsOpen)
        {
            return;
        }

        lock (sendGate)
        {
            var at = 0;
            outgoing[at++] = 0x81;
            if (payload.Length < 126)
            {
                outgoing[at++] = (byte)(0x80 | payload.Length);
            }
            else
            {
                outgoing[at++] = 0x80 | 126;
                BinaryPrimitives.WriteUInt16BigEndian(outgoing.AsSpan(at), (ushort)payload.Length);
                at += 2;
            }

            mask.CopyTo(outgoing, at);
            at += 4;
            for (var i = 0; i < payload.Length; i++)
            {
                outgoing[at + i] = (byte)(payload[i] ^ mask[i & 3]);
            }

            try
            {
                socket.Send(outgoing, 0, at + payload.Length, SocketFlags.None);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                Close();
            }
        }
    }

    public void Dispose() => Close();

    private void Close()
    {
        if (Interlocked.Exchange(ref closed, 1) == 0)
        {
            socket.Dispose();
        }
    }

    private void Receive()
    {
        // A receive that finishes at once is handled here, not by recursion.
        while (IsOpen)
        {
            receive.SetBuffer(incoming, filled, incoming.Length - filled);
            bool pending;
            try
            {
                pending = socket.ReceiveAsync(receive);
            }
            catch (ObjectDisposedException)
            {
                return;
            }

            if (pending || !Received(receive))
            {
                return;
            }
        }
    }

    private void OnReceived(SocketAsyncEventArgs args)
    {
        if (Received(args))
        {
            Receive();
        }
    }

    private bool Received(SocketAsyncEventArgs args)
    {
        if (args.SocketError != SocketError.Success || args.BytesTransferred == 0)
        {
            Close();
            return false;
        }

        filled += args.BytesTransferred;
        Deliver();
        return true;
    }

    /// <summary>Hands over every complete frame in the buffer and keeps the partial one.</summary>
    private void Deliver()
    {
        var start = 0;
        while (TryFrame(incoming.AsSpan(start, filled - start), maxPayload, out var opcode, out var payloadAt, out var length))
        {
            if (opcode == 0x8 || length < 0)
            {
                Close();
                return;
            }

            if (opcode == 0x1 && onMessage is { } handler)
            {
                handler(this, incoming.AsSpan(start + payloadAt, length));
            }

            start += payloadAt + length;
        }

        if (start > 0)
        {
            Buffer.BlockCopy(incoming, start, incoming, 0, filled - start);
            filled -= start;
        }
    }

    // Server frames are unmasked and, for this protocol, whole messages.
    private static bool TryFrame(ReadOnlySpan<byte> data, int maxPayload, out int opcode, out int payloadAt, out int length)
    {
        opcode = payloadAt = length = 0;
        if (data.Length < 2)
        {
            return false;
        }

        opcode = data[0] & 0x0F;
        var size = data[1] & 0x7F;
        payloadAt = 2;
        if (size == 126)
        {
            if (data.Length < 4)
            {
                return false;
            }

            size = BinaryPrimitives.ReadUInt16BigEndian(data[2..]);
            payloadAt = 4;
        }
        else if (size == 127)
        {
            if (data.Length < 10)
            {
                return false;
            }

            size = (int)Math.Min(BinaryPrimitives.ReadUInt64BigEndian(data[2..]), int.MaxValue);
            payloadAt = 10;
        }

        // More than the bench ever expects: reported as -1, and the socket is closed.
        length = size > maxPayload ? -1 : size;
        if (length < 0)
        {
            return true;
        }

        return data.Length >= payloadAt + length;
    }
}
