using System.IO.Pipelines;
using System.Net.WebSockets;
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

    public async Task OnConnectionAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        var input = connection.Transport.Input;

        // A head that never completes is dropped, as the HTTP pipeline would drop it.
        using var headLimit = new CancellationTokenSource(HeadTimeout, services.GetRequiredService<TimeProvider>());
        var closed = connection.ConnectionClosed.Register(headLimit.Cancel);

        // Done with the head: the connection's close must no longer reach the disposed limit.
        void EndHeadLimit()
        {
            closed.Dispose();
            headLimit.Dispose();
        }

        while (true)
        {
            ReadResult read;
            try
            {
                read = await input.ReadAsync(headLimit.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                EndHeadLimit();
                connection.Abort();
                return;
            }

            var buffer = read.Buffer;
            if (buffer.IsEmpty && read.IsCompleted)
            {
                input.AdvanceTo(buffer.Start);
                EndHeadLimit();
                return;
            }

            if (!UpgradeRequest.MayBeFor(buffer, Paths))
            {
                input.AdvanceTo(buffer.Start);
                EndHeadLimit();
                await next(connection).ConfigureAwait(false);
                return;
            }

            if (UpgradeRequest.EndOfHead(buffer) is not { } end)
            {
                if (read.IsCompleted || buffer.Length > UpgradeRequest.MaxHeadBytes)
                {
                    input.AdvanceTo(buffer.Start);
                    EndHeadLimit();
                    await next(connection).ConfigureAwait(false);
                    return;
                }

                input.AdvanceTo(buffer.Start, buffer.End);
                continue;
            }

            var request = UpgradeRequest.Parse(buffer.Slice(0, end));
            if (request is not { IsWebSocket: true } || !Paths.Contains(request.Path, StringComparer.Ordinal))
            {
                // Not a socket handshake after all: the HTTP pipeline answers it.
                input.AdvanceTo(buffer.Start);
                EndHeadLimit();
                await next(connection).ConfigureAwait(false);
                return;
            }

            input.AdvanceTo(end);
            EndHeadLimit();
            await UpgradeAsync(connection, request).ConfigureAwait(false);
            return;
        }
    }

    private async Task UpgradeAsync(ConnectionContext connection, UpgradeRequest request)
    {
        var options = services.GetRequiredService<IOptions<RealtimeOptions>>().Value;
        var registry = services.GetRequiredService<ConnectionRegistry>();
        if (!OriginPolicy.Allows(request.Origins, options.AllowedOrigins))
        {
            await RefuseAsync(connection, "403 Forbidden", "Origin not allowed.").ConfigureAwait(false);
            return;
        }

        if (registry.Stopping || registry.Count >= registry.Capacity)
        {
            await RefuseAsync(connection, "503 Service Unavailable", registry.Stopping ? "Server shutting down." : "Server full.").ConfigureAwait(false);
            return;
        }

        var address = (connection.RemoteEndPoint as System.Net.IPEndPoint)?.Address.ToString() ?? "unknown";
        var sockets = services.GetRequiredService<AccountSockets>();
        if (!sockets.TryOpen(address))
        {
            await RefuseAsync(connection, "429 Too Many Requests", "Too many connections from this address.").ConfigureAwait(false);
            return;
        }

        try
        {
            await RunAsync(connection, request, registry).ConfigureAwait(false);
        }
        finally
        {
            sockets.Closed(address);
        }
    }

    private async Task RunAsync(ConnectionContext connection, UpgradeRequest request, ConnectionRegistry registry)
    {
        var output = connection.Transport.Output;
        await output.WriteAsync(Encoding.ASCII.GetBytes(
            "HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: "
            + request.Accept() + "\r\n\r\n"), connection.ConnectionClosed).ConfigureAwait(false);

        await using var stream = new DuplexPipeStream(connection.Transport, services.GetRequiredService<TimeProvider>());
        using var socket = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
        WebSocketPeer peer = request.Path == RealtimePath
            ? SocketPeers.Room(services, socket)
            : SocketPeers.Chat(services, socket);
        peer.WatchTransport(stream);
        registry.Add(peer);
        await peer.RunAsync(connection.ConnectionClosed).ConfigureAwait(false);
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
