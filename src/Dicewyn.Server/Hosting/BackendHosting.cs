using Dicewyn.Server.Auth;

namespace Dicewyn.Server.Hosting;

/// <summary>Registers and maps the backend API; the other services add their own pieces beside it.</summary>
public static class BackendHosting
{
    public static WebApplicationBuilder AddBackend(this WebApplicationBuilder builder, ServerOptions options)
    {
        Directory.CreateDirectory(options.DataDir);
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = BackendLimits.MaxBodyBytes);

        // Request lines carry reset tokens in query strings; keep the framework's per-request logs quiet.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        var services = builder.Services;
        services.AddSingleton(options);
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton(ServerKey.LoadOrCreate(options.KeyFilePath));
        services.AddSingleton<RoomTokenService>();
        return builder;
    }

    public static WebApplication MapBackend(this WebApplication app)
    {
        app.MapGet("/health", () => Results.Json(new { status = "ok" }));
        return app;
    }
}
