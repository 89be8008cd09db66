/*
 * Runs one WebSocket from connect to close with two loops: one drains a queue of outgoing frames,
 * the other assembles incoming data into whole messages for onMessage. Start queues the first
 * frame and launches RunAsync, which connects, runs both loops, tears them down and calls End.
 * Send only adds to the queue, while Close records a reason and stops everything through the
 * shared stop token. The receive loop decides when the connection is over, and a reason given to
 * Close wins over the one it observed.
 */
using System.Net.WebSockets;
using System.Threading.Channels;
using Dicewyn.Game.Platform;

namespace Dicewyn.Net.Sockets;

/// <summary>
/// One client WebSocket of the room or chat service: connects, sends queued frames in order, keeps the
/// connection alive with WebSocket pings (which the server's socket answers without waking the service, the
/// cheap way for thousands of idle players), notices a silent server, and reports the end exactly once with its reason.
/// Runs entirely off the main thread; the owner hands what it reports to the main thread.
/// </summary>
internal sealed class SocketChannel
{
    private const int MaxIncomingBytes = 1024 * 1024;
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);

    // A ping every 10 s keeps the server from dropping the socket (it allows 25 s of silence); a server
    // that leaves a ping unanswered for 10 s is taken for gone.
    private static readonly TimeSpan PingEvery = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan PongLimit = TimeSpan.FromSeconds(10);

    private readonly Uri uri;
    private readonly Action<ReadOnlyMemory<byte>> onMessage;
    private readonly Action<ServiceDisconnect> onClosed;
    /// <summary>
    /// Unbounded, so Send never waits. SingleReader holds because SendLoopAsync is the only reader.
    /// </summary>
    private readonly Channel<byte[]> outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource stop = new();
    private readonly ClientWebSocket socket = new();
    /// <summary>
    /// Null unless Close was called; the first call's reason stays.
    /// </summary>
    private ServiceDisconnect? requestedEnd;
    /// <summary>
    /// 0 until End first runs, then 1; an int so that Interlocked can swap it.
    /// </summary>
    private int ended;

    /// <summary>A channel whose callbacks name the channel they come from.</summary>
    public static SocketChannel Open(
        Uri uri,
        Action<SocketChannel, ReadOnlyMemory<byte>> onMessage,
        Action<SocketChannel, ServiceDisconnect> onClosed)
    {
        // The lambdas capture the variable, not its value. No callback can run before Start, which
        // the caller can reach only after this method returns, so created is set by then.
        SocketChannel? created = null;
        created = new SocketChannel(
            uri,
            frame => onMessage(created!, frame),
            end => onClosed(created!, end));
        return created;
    }

    public SocketChannel(Uri uri, Action<ReadOnlyMemory<byte>> onMessage, Action<ServiceDisconnect> onClosed)
    {
        this.uri = uri;
        this.onMessage = onMessage;
        this.onClosed = onClosed;
        // These options cannot be changed once connecting has begun, so they are set here.
        socket.Options.KeepAliveInterval = PingEvery;
        socket.Options.KeepAliveTimeout = PongLimit;
    }

    /// <summary>Connects, then sends <paramref name="hello"/> before anything else.</summary>
    public void Start(byte[] hello)
    {
        // Queued ahead of the connection; it goes out first provided that no Send came before
        // Start.
        outgoing.Writer.TryWrite(hello);
        _ = Task.Run(RunAsync);
    }

    /// <summary>
    /// Returns at once. Frames queued while connecting go out after it succeeds, and those that
    /// come after the queue is completed are dropped. The array is not copied, so the caller must
    /// not change it afterwards.
    /// </summary>
    public void Send(byte[] frame) => outgoing.Writer.TryWrite(frame);

    /// <summary>Ends the connection from this side, reporting <paramref name="reason"/>.</summary>
    public void Close(DisconnectReason reason, string message)
    {
        // Recorded before the socket is torn down, because End reads it once the loops have
        // stopped.
        Interlocked.CompareExchange(ref requestedEnd, new ServiceDisconnect(reason, message), null);
        outgoing.Writer.TryComplete();
        _ = CloseSocketAsync();
    }

    /// <summary>
    /// Says goodbye for at most 2 seconds if the socket is open, then cancels and aborts whatever
    /// happened. While still connecting it skips the goodbye, and the cancel ends the connect
    /// attempt.
    /// </summary>
    private async Task CloseSocketAsync()
    {
        try
        {
            if (socket.State == WebSocketState.Open)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "Bye", timeout.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            // Closing anyway.
        }
        finally
        {
            stop.Cancel();
            socket.Abort();
        }
    }

    private async Task RunAsync()
    {
        try
        {
            // Linked, so either the 10-second limit or a Close ends the attempt.
            using (var connectTimeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token))
            {
                connectTimeout.CancelAfter(ConnectTimeout);
                await socket.ConnectAsync(uri, connectTimeout.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or HttpRequestException or ObjectDisposedException)
        {
            End(new ServiceDisconnect(DisconnectReason.ServerUnreachable, "Cannot reach the server: " + e.Message));
            return;
        }

        // Not awaited yet, so that sending and receiving run side by side.
        var sending = SendLoopAsync();
        var end = await ReceiveLoopAsync().ConfigureAwait(false);
        // Wakes a send loop that is waiting for a frame. It is awaited before End, so no send is
        // still running when the owner hears of the close.
        stop.Cancel();
        outgoing.Writer.TryComplete();
        socket.Abort();
        await sending.ConfigureAwait(false);
        End(end);
    }

    private async Task<ServiceDisconnect> ReceiveLoopAsync()
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                var count = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    // The buffer doubles when full and is kept for later messages: 40,000 bytes
                    // take it from 16,384 to 32,768 to 65,536. A message is refused once 1,048,576
                    // bytes have come without its end.
                    if (count == buffer.Length)
                    {
                        if (buffer.Length >= MaxIncomingBytes)
                        {
                            return new ServiceDisconnect(DisconnectReason.ConnectionLost, "The server sent a message that is too large");
                        }

                        Array.Resize(ref buffer, buffer.Length * 2);
                    }

                    result = await socket.ReceiveAsync(buffer.AsMemory(count), stop.Token).ConfigureAwait(false);
                    count += result.Count;
                }
                while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return FromClose(socket.CloseStatus, socket.CloseStatusDescription);
                }

                // The memory is a view of the buffer that the next receive overwrites, so the
                // handler must decode or copy it before returning. Reading waits meanwhile.
                onMessage(buffer.AsMemory(0, count));
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
            return new ServiceDisconnect(DisconnectReason.ConnectionLost, "The connection dropped");
        }
    }

    /// <summary>
    /// Only a policy violation means refused authentication; other statuses, or none, count as a
    /// plain close. A normal closure without a description gives ServerClosed with the default
    /// text.
    /// </summary>
    private static ServiceDisconnect FromClose(WebSocketCloseStatus? status, string? description)
    {
        var text = string.IsNullOrEmpty(description) ? "The server closed the connection" : description;
        return status == WebSocketCloseStatus.PolicyViolation
            ? new ServiceDisconnect(DisconnectReason.AuthenticationRefused, text)
            : new ServiceDisconnect(DisconnectReason.ServerClosed, text);
    }

    private async Task SendLoopAsync()
    {
        try
        {
            await foreach (var frame in outgoing.Reader.ReadAllAsync(stop.Token).ConfigureAwait(false))
            {
                // Awaiting each send keeps the frames in queue order.
                await socket.SendAsync(frame, WebSocketMessageType.Text, endOfMessage: true, stop.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
            // Makes the pending receive fail, which brings RunAsync to its end.
            socket.Abort();
        }
    }

    private void End(ServiceDisconnect observed)
    {
        if (Interlocked.Exchange(ref ended, 1) == 1)
        {
            return;
        }

        // After a Close the receive loop usually observes a dropped connection, so the requested
        // reason replaces it.
        onClosed(Volatile.Read(ref requestedEnd) ?? observed);
    }
}
