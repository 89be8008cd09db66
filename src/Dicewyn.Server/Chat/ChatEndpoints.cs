using Dicewyn.Server.Realtime;
using Dicewyn.Server.Realtime.Transport;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Dicewyn.Server.Chat;

/// <summary>The chat service's socket endpoint.</summary>
internal static class ChatEndpoints
{
    public static IEndpointConventionBuilder MapChat(this IEndpointRouteBuilder app, string path = "/chat") =>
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
                var connection = new ChatConnection(
                    socket,
                    services.GetRequiredService<IOptions<RealtimeOptions>>().Value,
                    services.GetRequiredService<IGrainFactory>(),
                    services.GetRequiredService<IRoomTokenCheck>(),
                    services.GetRequiredService<ILocalSiloDetails>().SiloAddress,
                    registry,
                    services.GetRequiredService<ILoggerFactory>().CreateLogger<ChatConnection>());
                registry.Add(connection);
                await connection.RunAsync(context.RequestAborted).ConfigureAwait(false);
            }
        });
}
