/*
 * Maps the room peer's socket route, at /realtime unless the caller names another path.
 */
using Dicewyn.Server.Sockets;

namespace Dicewyn.Server.Realtime;

/// <summary>The room service's socket endpoint.</summary>
internal static class RealtimeEndpoints
{
    public static IEndpointConventionBuilder MapRealtime(this IEndpointRouteBuilder app, string path = "/realtime") =>
        app.MapPeer(path, SocketPeers.Room);
}
