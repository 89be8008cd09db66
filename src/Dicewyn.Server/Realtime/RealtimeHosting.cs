/*
 * Binds the realtime options to their configuration section and registers the registry of open
 * connections.
 */
using Dicewyn.Server.Realtime.Transport;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Dicewyn.Server.Realtime;

/// <summary>Registers what the room and chat sockets share.</summary>
internal static class RealtimeHosting
{
    public static IServiceCollection AddRealtime(this IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<RealtimeOptions>(configuration.GetSection("Realtime"));
        services.AddSingleton<ConnectionRegistry>();
        // Resolves the singleton registered above, so the hosted service and the registry handed
        // to connections are one instance.
        services.AddHostedService(sp => sp.GetRequiredService<ConnectionRegistry>());
        return services;
    }
}
