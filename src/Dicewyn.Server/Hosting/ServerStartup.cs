using Dicewyn.Server.Realtime;

namespace Dicewyn.Server.Hosting;

/// <summary>
/// The one way a Dicewyn server is put together, whether started by hand or by the desktop
/// program in the background: the backend, the room and chat services with their silo, and the socket threading they rely on.
/// </summary>
public static class ServerStartup
{
    /// <param name="logging">Replaces where the logs go (a background server writes them to its data folder).</param>
    public static WebApplication Build(ServerOptions options, Action<ILoggingBuilder>? logging = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        InlineSocketWork.PreferInlineCompletions();
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.UseInlineSocketWork();
        builder.AddBackend(options);
        builder.AddRoomServices(options);
        builder.AddBackground(options);
        logging?.Invoke(builder.Logging);

        var app = builder.Build();
        app.UseBackground(options);
        app.HopToThreadPool();
        app.MapBackend();
        app.MapRoomServices();
        app.AnnounceListening();
        return app;
    }
}
