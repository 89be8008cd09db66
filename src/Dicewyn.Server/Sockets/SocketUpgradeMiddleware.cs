using System.IO.Pipelines;
using System.Text;
using Dicewyn.Server.Realtime;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Options;

namespace Dicewyn.Server.Sockets;

/// <summary>
/// Takes room and chat socket handshakes at the connection, before the HTTP pipeline: an upgraded
/// socket then holds no request, headers or HTTP context for the rest of its life, which is most of
/// what an idle socket would otherwise cost. Every other request goes on to the HTTP pipeline untouched.
/// </summary>
internal sealed class SocketUpgradeMiddleware(IServiceProvider services)
{
    public const string RealtimePath = "/realtime";
    public const string ChatPath = "/chat";
    private static readonly string[] Paths = [RealtimePath, ChatPath];
    private static readonly TimeSpan HeadTimeout = TimeSpan.FromSeconds(15);

    // Connections of any kind this node keeps at once; past it a new one is closed at once (Kestrel's own
    // limit did the same, at the cost of two more objects and a frame of its own on every connection).
    private int connections;

    /// <summary>TCP connections held at most (sockets and HTTP alike); unlimited by default.</summary>
    public int MaxConnections { get; init; } = int.MaxValue;

    // One frame lives as long as the connection, and it holds little: what the head said and the socket's set-up
    // are in a method (and a frame) of their own that ends before the socket runs.
    public async Task OnConnectionAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        if (Interlocked.Increment(ref connections) > MaxConnections)
        {
            Interlocked.Decrement(ref connections);
            connection.Abort();
            return;
        }

        try
        {
            var opened = await OpenAsync(connection).ConfigureAwait(false);
            if (opened.Http)
            {
                await next(connection).ConfigureAwait(false);
                return;
            }

            if (opened.Peer is not { } peer)
            {
                return;
            }

            try
            {
                await peer.RunAsync(connection.ConnectionClosed).ConfigureAwait(false);
            }
            finally
            {
                peer.Socket.Dispose();
                services.GetRequiredService<AccountSockets>().Closed(peer.Address);
            }
        }
        finally
        {
            Interlocked.Decrement(ref connections);
        }
    }

    private readonly record struct Opened(bool Http, WebSocketPeer? Peer = null);

    // Reads the head: for the HTTP pipeline, refused or closed (no peer), or an accepted socket's peer, registered.
    private async ValueTask<Opened> OpenAsync(ConnectionContext connection)
    {
        var head = await ReadHeadAsync(connection).ConfigureAwait(false);
        if (head.Outcome == HeadOutcome.Http)
        {
            return new Opened(true);
        }

        if (head.Outcome == HeadOutcome.Closed || await RefusedAsync(connection, head.OriginAllowed).ConfigureAwait(false) is not { } address)
        {
            return new Opened(false);
        }

        try
        {
            await connection.Transport.Output.WriteAsync(head.Response!, connection.ConnectionClosed).ConfigureAwait(false);
            var socket = new PipeWebSocket(connection.Transport, connection.Abort, services.GetRequiredService<TimeProvider>());
            WebSocketPeer peer = head.Room
                ? SocketPeers.Room(services, socket)
                : SocketPeers.Chat(services, socket);
            peer.Address = address;
            services.GetRequiredService<ConnectionRegistry>().Add(peer);
            return new Opened(false, peer);
        }
        catch
        {
            services.GetRequiredService<AccountSockets>().Closed(address);
            throw;
        }
    }

    private enum HeadOutcome
    {
        Closed,
        Http,
        Socket,
    }

    private readonly record struct Head(HeadOutcome Outcome, bool Room = false, bool OriginAllowed = false, byte[]? Response = null);

    // Reads the head of the first request: a socket handshake for us, anything else for the HTTP pipeline
    // (which then reads the same bytes again), or a connection that closed or never completed its head.
    private async ValueTask<Head> ReadHeadAsync(ConnectionContext connection)
    {
        var input = connection.Transport.Input;

        // A head that never completes is dropped, as the HTTP pipeline would drop it.
        using var headLimit = new CancellationTokenSource(HeadTimeout, services.GetRequiredService<TimeProvider>());
        using var closed = connection.ConnectionClosed.Register(headLimit.Cancel);
        while (true)
        {
            ReadResult read;
            try
            {
                read = await input.ReadAsync(headLimit.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                connection.Abort();
                return new Head(HeadOutcome.Closed);
            }

            var buffer = read.Buffer;
            if (buffer.IsEmpty && read.IsCompleted)
            {
                input.AdvanceTo(buffer.Start);
                return new Head(HeadOutcome.Closed);
            }

            if (!UpgradeRequest.MayBeFor(buffer, Paths))
            {
                input.AdvanceTo(buffer.Start);
                return new Head(HeadOutcome.Http);
            }

            if (UpgradeRequest.EndOfHead(buffer) is not { } end)
            {
                if (read.IsCompleted || buffer.Length > UpgradeRequest.MaxHeadBytes)
                {
                    input.AdvanceTo(buffer.Start);
                    return new Head(HeadOutcome.Http);
                }

                input.AdvanceTo(buffer.Start, buffer.End);
                continue;
            }

            var request = UpgradeRequest.Parse(buffer.Slice(0, end));
            if (request is not { IsWebSocket: true } || !Paths.Contains(request.Path, StringComparer.Ordinal))
            {
                // Not a socket handshake after all: the HTTP pipeline answers it.
                input.AdvanceTo(buffer.Start);
                return new Head(HeadOutcome.Http);
            }

            input.AdvanceTo(end);
            var options = services.GetRequiredService<IOptions<RealtimeOptions>>().Value;
            return new Head(
                HeadOutcome.Socket,
                request.Path == RealtimePath,
                OriginPolicy.Allows(request.Origins, options.AllowedOrigins),
                Encoding.ASCII.GetBytes(
                    "HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: "
                    + request.Accept() + "\r\n\r\n"));
        }
    }

    // Refuses a handshake the node will not take, with the reason; else the address it counts against.
    private async ValueTask<string?> RefusedAsync(ConnectionContext connection, bool originAllowed)
    {
        var registry = services.GetRequiredService<ConnectionRegistry>();
        if (!originAllowed)
        {
            await RefuseAsync(connection, "403 Forbidden", "Origin not allowed.").ConfigureAwait(false);
            return null;
        }

        if (registry.Stopping || registry.Count >= registry.Capacity)
        {
            await RefuseAsync(connection, "503 Service Unavailable", registry.Stopping ? "Server shutting down." : "Server full.").ConfigureAwait(false);
            return null;
        }

        var address = (connection.RemoteEndPoint as System.Net.IPEndPoint)?.Address.ToString() ?? "unknown";
        if (!services.GetRequiredService<AccountSockets>().TryOpen(address))
        {
            await RefuseAsync(connection, "429 Too Many Requests", "Too many connections from this address.").ConfigureAwait(false);
            return null;
        }

        return address;
    }

    private static async Task RefuseAsync(ConnectionContext connection, string status, string text)
    {
        var body = Encoding.UTF8.GetBytes(text);
        await connection.Transport.Output.WriteAsync(Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {status}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n")
            .Concat(body).ToArray()).ConfigureAwait(false);
        await connection.Transport.Output.CompleteAsync().ConfigureAwait(false);
    }
}
