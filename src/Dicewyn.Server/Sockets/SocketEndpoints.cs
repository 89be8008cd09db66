/*
 * Serves a WebSocket path inside the HTTP pipeline, holding the request open until the peer's
 * RunAsync returns. SocketHandshake either answers a refusal itself or hands over a socket whose
 * client address is already counted. From then on the finally block here gives that place back,
 * even when building or registering the peer throws.
 */
using System.Net.WebSockets;

namespace Dicewyn.Server.Sockets;

/// <summary>Maps a socket endpoint: accepts the upgrade, registers the peer and runs it until the socket is gone.</summary>
internal static class SocketEndpoints
{
    public static IEndpointConventionBuilder MapPeer(
        this IEndpointRouteBuilder app,
        string path,
        Func<IServiceProvider, WebSocket, WebSocketPeer> create) =>
        app.Map(path, async (HttpContext context) =>
        {
            if (await SocketHandshake.AcceptAsync(context) is not { } socket)
            {
                return;
            }

            var sockets = context.RequestServices.GetRequiredService<AccountSockets>();
            // Same text as the handshake gave TryOpen, fallback included, so Closed frees the
            // matching place.
            var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
            using (socket)
            {
                try
                {
                    var services = context.RequestServices;
                    var connection = create(services, socket);
                    services.GetRequiredService<ConnectionRegistry>().Add(connection);
                    await connection.RunAsync(context.RequestAborted).ConfigureAwait(false);
                }
                finally
                {
                    sockets.Closed(address);
                }
            }
        });
}
