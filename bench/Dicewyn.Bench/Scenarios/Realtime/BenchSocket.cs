/*
 * Wraps one client WebSocket for load scenarios. ConnectAsync is the only way to get one and dials
 * through an invoker cached per source address. After that SendAsync may be called from several
 * tasks, while ReceiveLoopAsync should run once per socket, as it is the sole reader. The loop
 * reports the end of the connection as text, also after Abort.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;

namespace Dicewyn.Bench.Scenarios.Realtime;

/// <summary>
/// A bare room-service socket for load: connects from a chosen loopback source address, sends frames,
/// and hands each received message to a callback on the receive loop's thread.
/// </summary>
internal sealed class BenchSocket
{
    /// <summary>
    /// One invoker per source address, shared by all sockets of the process and kept until it
    /// exits. IPAddress compares by value, so equal addresses find the same entry. Access goes
    /// through the lock in InvokerFor.
    /// </summary>
    private static readonly Dictionary<IPAddress, HttpMessageInvoker> Invokers = [];
    private readonly ClientWebSocket socket = new();
    /// <summary>
    /// ClientWebSocket allows one send at a time, so concurrent senders queue here.
    /// </summary>
    private readonly SemaphoreSlim sendGate = new(1, 1);

    // Kept alive as the game's own room client is: WebSocket pings that the server's socket answers itself.
    private BenchSocket()
    {
        socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(10);
        socket.Options.KeepAliveTimeout = TimeSpan.FromSeconds(10);
    }

    public WebSocketState State => socket.State;

    /// <summary>Source addresses 127.0.0.2, 127.0.0.3, ... so that no one address runs out of ports.</summary>
    public static IPAddress Source(int index, int perAddress) => new([127, 0, 0, (byte)(2 + (index / perAddress))]);

    public static async Task<BenchSocket> ConnectAsync(Uri realtime, IPAddress source, CancellationToken cancel)
    {
        var bench = new BenchSocket();
        // Ends the handshake on the caller's cancellation or after 30 s, whichever is first. It
        // has no hold on the socket once connected.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(TimeSpan.FromSeconds(30));
        await bench.socket.ConnectAsync(realtime, InvokerFor(source), limit.Token);
        return bench;
    }

    private static HttpMessageInvoker InvokerFor(IPAddress source)
    {
        lock (Invokers)
        {
            if (!Invokers.TryGetValue(source, out var invoker))
            {
                invoker = new HttpMessageInvoker(new SocketsHttpHandler
                {
                    UseProxy = false,
                    ConnectCallback = async (context, cancel) =>
                    {
                        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                        try
                        {
                            // Port 0 lets the system pick a free port on the chosen source
                            // address.
                            s.Bind(new IPEndPoint(source, 0));
                            await s.ConnectAsync(context.DnsEndPoint, cancel);
                            // From here the stream owns the socket and closes it; until then a
                            // failure must dispose it below.
                            return new NetworkStream(s, ownsSocket: true);
                        }
                        catch
                        {
                            s.Dispose();
                            throw;
                        }
                    },
                });
                Invokers[source] = invoker;
            }

            return invoker;
        }
    }

    public async Task SendAsync(byte[] frame)
    {
        await sendGate.WaitAsync();
        try
        {
            await socket.SendAsync(frame, WebSocketMessageType.Text, true, CancellationToken.None);
        }
        finally
        {
            sendGate.Release();
        }
    }

    /// <summary>Reads messages until the socket ends; <paramref name="onMessage"/> sees each one. Returns why it ended.</summary>
    public async Task<string> ReceiveLoopAsync(Action<ReadOnlyMemory<byte>> onMessage, int bufferBytes = 4096)
    {
        var buffer = new byte[bufferBytes];
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                var count = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    // A message longer than the buffer arrives in pieces. 10,000 bytes grow it
                    // from 4096 to 8192 and then 16384, and it keeps that size for later messages.
                    if (count == buffer.Length)
                    {
                        Array.Resize(ref buffer, buffer.Length * 2);
                    }

                    result = await socket.ReceiveAsync(buffer.AsMemory(count), CancellationToken.None);
                    count += result.Count;
                }
                while (!result.EndOfMessage);

                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return $"closed by the server: {socket.CloseStatus} {socket.CloseStatusDescription}";
                }

                // The slice points into the buffer that the next message overwrites, so a callback
                // must copy whatever it keeps.
                onMessage(buffer.AsMemory(0, count));
            }

            return "ended: " + socket.State;
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // Exceptions of other types, such as one thrown by onMessage, pass on to the caller.
            return $"ended: {e.GetType().Name}: {e.Message}";
        }
    }

    /// <summary>
    /// Drops the connection without a close handshake; a pending receive then throws, which ends
    /// ReceiveLoopAsync.
    /// </summary>
    public void Abort() => socket.Abort();
}
