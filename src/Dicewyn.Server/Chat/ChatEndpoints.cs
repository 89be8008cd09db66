/*
 * Maps the chat route, /chat unless the caller passes another path, to the chat socket peer.
 */
using Dicewyn.Server.Sockets;

namespace Dicewyn.Server.Chat;

/// <summary>The chat service's socket endpoint.</summary>
internal static class ChatEndpoints
{
    public static IEndpointConventionBuilder MapChat(this IEndpointRouteBuilder app, string path = "/chat") =>
        app.MapPeer(path, SocketPeers.Chat);
}
