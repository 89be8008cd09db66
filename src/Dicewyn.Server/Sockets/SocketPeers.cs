/*
 * Gathers a connection's collaborators from the service provider, so that MapPeer and
 * SocketUpgradeMiddleware can build peers from just a provider and a socket. Building starts
 * nothing: the caller still adds the peer to ConnectionRegistry, runs it and disposes the socket.
 * A missing service throws here, and the caller's cleanup then frees the address place.
 */
using System.Net.WebSockets;
using Dicewyn.Server.Chat;
using Dicewyn.Server.Realtime;
using Microsoft.Extensions.Options;

namespace Dicewyn.Server.Sockets;

/// <summary>Builds the room or chat connection for an accepted socket.</summary>
internal static class SocketPeers
{
    public static RoomConnection Room(IServiceProvider services, WebSocket socket) => new(
        socket,
        services.GetRequiredService<IOptions<RealtimeOptions>>().Value,
        services.GetRequiredService<IGrainFactory>(),
        services.GetRequiredService<IRoomTokenCheck>(),
        services.GetRequiredService<ILocalSiloDetails>().SiloAddress,
        services.GetRequiredService<ConnectionRegistry>(),
        services.GetRequiredService<LocalRoomSessions>(),
        services.GetRequiredService<LocalRooms>(),
        services.GetRequiredService<BlockCheck>(),
        services.GetRequiredService<WatchCheck>(),
        services.GetRequiredService<TimeProvider>(),
        services.GetRequiredService<ILogger<RoomConnection>>());

    /// <summary>
    /// Takes the same services as a room connection except LocalRoomSessions, LocalRooms and
    /// WatchCheck, which only rooms are given.
    /// </summary>
    public static ChatConnection Chat(IServiceProvider services, WebSocket socket) => new(
        socket,
        services.GetRequiredService<IOptions<RealtimeOptions>>().Value,
        services.GetRequiredService<IGrainFactory>(),
        services.GetRequiredService<IRoomTokenCheck>(),
        services.GetRequiredService<ILocalSiloDetails>().SiloAddress,
        services.GetRequiredService<ConnectionRegistry>(),
        services.GetRequiredService<BlockCheck>(),
        services.GetRequiredService<TimeProvider>(),
        services.GetRequiredService<ILogger<ChatConnection>>());
}
