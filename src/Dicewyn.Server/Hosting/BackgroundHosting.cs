namespace Dicewyn.Server.Hosting;

/// <summary>
/// The pieces of a server that runs on its own behind the desktop program: the idle stop, and the record
/// that lets the next copy of the program find it.
/// </summary>
public static class BackgroundHosting
{
    public static WebApplicationBuilder AddBackground(this WebApplicationBuilder builder, ServerOptions options)
    {
        if (options.IdleStop is not null)
        {
            builder.Services.AddSingleton<IdleStop>();
            builder.Services.AddHostedService(sp => sp.GetRequiredService<IdleStop>());
        }
        return builder;
    }

    /// <summary>Goes first in the pipeline, so every request and socket counts as a client.</summary>
    public static WebApplication UseBackground(this WebApplication app, ServerOptions options)
    {
        if (options.IdleStop is not null)
        {
            var idle = app.Services.GetRequiredService<IdleStop>();
            app.Use(async (context, next) =>
            {
                idle.Enter();
                try
                {
                    await next(context).ConfigureAwait(false);
                }
                finally
                {
                    idle.Leave();
                }
            });
        }
        if (options.Background)
        {
            var record = new BackgroundServerRecord(options.FirstUrl, Environment.ProcessId);
            app.Lifetime.ApplicationStarted.Register(() => record.Write(options.DataDir));
            // Gone before the socket closes, so a copy arriving now waits for the folder instead of using a server that is leaving.
            app.Lifetime.ApplicationStopping.Register(() => BackgroundServerRecord.DeleteIfOwn(options.DataDir, record.Pid));
        }
        return app;
    }
}
