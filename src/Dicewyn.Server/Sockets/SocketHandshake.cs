/*
 * Turns an HTTP request into an open WebSocket, or writes the refusal itself and returns null. The
 * checks run in order: WebSocket request, origin, node capacity, then the address limit. Only the
 * last takes a place that must be given back, so the earlier refusals have nothing to undo.
 * SocketUpgradeMiddleware makes the same origin, capacity and address checks in RefusedAsync, so
 * keep the two in step.
 */
using System.Net.WebSockets;
using Dicewyn.Server.Realtime;
using Microsoft.Extensions.Options;

namespace Dicewyn.Server.Sockets;

/// <summary>The checks every room and chat handshake passes before the socket is accepted.</summary>
internal static class SocketHandshake
{
    public static async Task<WebSocket?> AcceptAsync(HttpContext context)
    {
        var services = context.RequestServices;
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await context.Response.WriteAsync("This endpoint speaks WebSocket only.").ConfigureAwait(false);
            return null;
        }

        var options = services.GetRequiredService<IOptions<RealtimeOptions>>().Value;
        if (!OriginPolicy.Allows(context.Request, options.AllowedOrigins))
        {
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            await context.Response.WriteAsync("Origin not allowed.").ConfigureAwait(false);
            return null;
        }

        var registry = services.GetRequiredService<ConnectionRegistry>();
        // With a capacity of 100, a handshake passes at 99 registered peers and is refused at 100.
        if (registry.Stopping || registry.Count >= registry.Capacity)
        {
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            await context.Response.WriteAsync(registry.Stopping ? "Server shutting down." : "Server full.").ConfigureAwait(false);
            return null;
        }

        // A success counts this address until Closed is called with the same text; after a normal
        // return that is the caller's duty.
        if (!services.GetRequiredService<AccountSockets>().TryOpen(context.Connection.RemoteIpAddress?.ToString() ?? "unknown"))
        {
            context.Response.StatusCode = StatusCodes.Status429TooManyRequests;
            await context.Response.WriteAsync("Too many connections from this address.").ConfigureAwait(false);
            return null;
        }

        // Keep-alive is the clients' ping; no per-socket protocol timer, no compression buffers.
        try
        {
            return await context.WebSockets.AcceptWebSocketAsync(new WebSocketAcceptContext
            {
                KeepAliveInterval = TimeSpan.Zero,
                DangerousEnableCompression = false,
            }).ConfigureAwait(false);
        }
        catch
        {
            // The caller gets no socket and never reaches its own Closed, so the place is freed
            // here before the exception goes on.
            services.GetRequiredService<AccountSockets>().Closed(context.Connection.RemoteIpAddress?.ToString() ?? "unknown");
            throw;
        }
    }
}
