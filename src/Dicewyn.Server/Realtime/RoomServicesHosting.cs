using System.Globalization;
using Dicewyn.Server.Chat;
using Dicewyn.Server.Cluster;
using Dicewyn.Server.Hosting;
using Dicewyn.Server.Sockets;

namespace Dicewyn.Server.Realtime;

/// <summary>Adds the room service (/realtime), the chat service (/chat) and the silo they run on.</summary>
public static class RoomServicesHosting
{
    /// <summary>
    /// Reads --cluster, --redis, --silo-port, --gateway-port, --cluster-id, --allowed-origins (comma-separated)
    /// --keepalive (seconds) and --max-sockets from the options the backend's parser did not claim.
    /// </summary>
    public static WebApplicationBuilder AddRoomServices(this WebApplicationBuilder builder, ServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(options);
        var cluster = ClusterSettings.From(options.Extra, options.PostgresConnection);
        builder.Host.AddDicewynCluster(cluster);
        builder.Logging.AddFilter("Orleans", LogLevel.Warning);

        // Orleans places every new grain through a retry pipeline whose library reports each attempt as
        // information: two lines per room created. Only its warnings are news.
        builder.Logging.AddFilter("Polly", LogLevel.Warning);

        // With this category silent the host keeps no per-request Activity, which a socket would hold
        // for its whole life.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);

        var services = builder.Services;
        services.Configure<RealtimeOptions>(builder.Configuration.GetSection("Realtime"));
        services.PostConfigure<RealtimeOptions>(realtime =>
        {
            if (options.Extra.TryGetValue("allowed-origins", out var origins))
            {
                realtime.AllowedOrigins = origins.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            }

            if (options.Extra.TryGetValue("max-sockets", out var maxSockets))
            {
                realtime.MaxSockets = int.Parse(maxSockets, NumberStyles.None, CultureInfo.InvariantCulture);
            }

            if (options.Extra.TryGetValue("keepalive", out var keepAlive))
            {
                realtime.KeepAliveSeconds = double.Parse(keepAlive, NumberStyles.Float, CultureInfo.InvariantCulture);
            }
        });
        // Past the socket budget, refuse connections rather than run out of descriptors.
        var budget = SocketBudget.FromLimits(options.Extra.TryGetValue("max-sockets", out var cap)
            ? int.Parse(cap, NumberStyles.None, CultureInfo.InvariantCulture)
            : null);
        // Socket handshakes are taken at the connection, ahead of the HTTP pipeline (see SocketUpgradeMiddleware),
        // which also keeps the number of connections within the budget.
        services.AddSingleton(sp => new SocketUpgradeMiddleware(sp) { MaxConnections = budget < int.MaxValue - 512 ? budget + 512 : int.MaxValue });
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.ConfigureEndpointDefaults(listen => listen.Use(next => connection =>
            kestrel.ApplicationServices.GetRequiredService<SocketUpgradeMiddleware>().OnConnectionAsync(connection, next))));

        services.AddSingleton<IRoomTokenCheck, RoomTokenCheck>();
        services.AddSingleton<BlockCheck>();
        services.AddSingleton<WatchCheck>();
        services.AddSingleton<LocalRoomSessions>();
        services.AddSingleton<LocalRooms>();
        services.AddHostedService<LocalLeaseSweep>();
        services.AddSingleton<ConnectionRegistry>();
        services.AddHostedService(sp => sp.GetRequiredService<ConnectionRegistry>());

        // Idle sockets allocate almost nothing, so without this the memory of the burst that opened them stays.
        services.AddSingleton<QuietTrim>();
        services.AddHostedService(sp => sp.GetRequiredService<QuietTrim>());
        return builder;
    }

    public static WebApplication MapRoomServices(this WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var trim = app.Services.GetRequiredService<QuietTrim>();
        app.Use((context, next) =>
        {
            trim.SawRequest();
            return next(context);
        });
        app.UseWebSockets();
        app.MapRealtime();
        app.MapChat();
        return app;
    }
}
