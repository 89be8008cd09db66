namespace Dicewyn.Server.Hosting;

/// <summary>
/// Room and chat traffic is many small messages, each of which used to hop through the thread pool three
/// or four times between the socket and the relay; that hand-off, not the relay, cost most of the CPU.
/// Socket work now runs on the thread that saw the socket ready, and plain HTTP requests, whose handlers
/// may hash passwords or wait on the database, hop to the thread pool before they start.
/// </summary>
public static class InlineSocketWork
{
    private const string CompletionsVariable = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";

    /// <summary>Runs socket completions inline; must come before the first socket is made. An operator's own setting wins.</summary>
    public static void PreferInlineCompletions()
    {
        if (Environment.GetEnvironmentVariable(CompletionsVariable) is null)
        {
            Environment.SetEnvironmentVariable(CompletionsVariable, "1");
        }
    }

    public static WebApplicationBuilder UseInlineSocketWork(this WebApplicationBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.WebHost.UseSockets(sockets => sockets.UnsafePreferInlineScheduling = true);
        return builder;
    }

    /// <summary>Moves every HTTP request off the socket thread before any handler runs.</summary>
    public static WebApplication HopToThreadPool(this WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.Use(async (context, next) =>
        {
            await Task.Yield();
            await next(context).ConfigureAwait(false);
        });
        return app;
    }
}
