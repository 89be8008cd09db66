using Dicewyn.Server.Realtime.Transport;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Dicewyn.Server.Realtime;

/// <summary>The room service's socket endpoint.</summary>
internal static class RealtimeEndpoints
{
    public static IEndpointConventionBuilder MapRealtime(this IEndpointRouteBuilder app, string path = "/realtime") =>
        app.Map(path, async (HttpContext context) =>
        {
            var services = context.RequestServices;
            if (await SocketHandshake.AcceptAsync(context) is not { } socket)
            {
                return;
            }

            using (socket)
            {
                var registry = services.GetRequiredService<ConnectionRegistry>();
                var connection = new RoomConnection(
                    socket,
                    services.GetRequiredService<IOptions<RealtimeOptions>>().Value,
                    services.GetRequiredService<IGrainFactory>(),
                    services.GetRequiredService<IRoomTokenCheck>(),
                    services.GetRequiredService<ILocalSiloDetails>().SiloAddress,
                    registry,
                    services.GetRequiredService<LocalRoomSessions>(),
                    services.GetRequiredService<LocalRooms>(),
                    services.GetRequiredService<ILoggerFactory>().CreateLogger<RoomConnection>());
                registry.Add(connection);
                await connection.RunAsync(context.RequestAborted).ConfigureAwait(false);
            }
        });
}
