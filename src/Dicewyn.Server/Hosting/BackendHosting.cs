/*
 * Sets up the backend in two steps around the host's build: AddBackend fills the service
 * collection from the parsed options, and MapBackend then adds the error barrier and the routes to
 * the built app. The data folder, the key and the social seed are opened or loaded during
 * AddBackend itself, so a failure there surfaces before the host is built. The stores and the mail
 * sender are factories that run when first resolved. MapBackend resolves the DataFolder that
 * AddBackend registered, so it needs that call first.
 */
using Dicewyn.Server.Ads;
using Dicewyn.Server.Api;
using Dicewyn.Server.Auth;
using Dicewyn.Server.Mail;
using Dicewyn.Server.Social;
using Dicewyn.Server.Sockets;
using Dicewyn.Server.Storage;

namespace Dicewyn.Server.Hosting;

/// <summary>Registers and maps the backend API; the other services add their own pieces beside it.</summary>
public static class BackendHosting
{
    public static WebApplicationBuilder AddBackend(this WebApplicationBuilder builder, ServerOptions options)
    {
        var dataFolder = DataFolder.Open(options.DataDir);
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = BackendLimits.MaxBodyBytes);

        // Request lines carry reset tokens in query strings; keep the framework's per-request logs quiet.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        var services = builder.Services;
        services.AddSingleton(options);
        // Registered as a ready instance, which the container does not dispose; MapBackend
        // therefore ties its disposal to ApplicationStopped.
        services.AddSingleton(dataFolder);
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton(ServerKey.LoadOrCreate(options.KeyFilePath));
        services.AddSingleton<RoomTokenService>();
        var socialTokenLifetime = SocialTokenService.LifetimeFrom(options);
        // The lifetime is worked out above, outside the factory, so an exception from it would
        // stop registration instead of the first use.
        services.AddSingleton(sp => new SocialTokenService(sp.GetRequiredService<ServerKey>(), sp.GetRequiredService<TimeProvider>(), socialTokenLifetime));
        services.AddSingleton(_ => new HashingQueue());
        services.AddSingleton<PasswordHasher>();
        services.AddSingleton<TokenRevocation>();
        services.AddSingleton<QuietLog>();
        services.AddSingleton(new SocketLimits { Enabled = options.RateLimits });
        services.AddSingleton<AccountSockets>();
        services.AddSingleton<SessionService>();
        services.AddSingleton(new ThrottleSettings { Enabled = options.RateLimits, AddressBurst = AddressBurst(options) });
        services.AddSingleton<SignInThrottle>();
        // The null-forgiving mark relies on ServerOptionsParser, which refuses the postgres store
        // with a blank connection string.
        services.AddSingleton<IBackendStore>(_ => options.Store == ServerOptions.PostgresStore
            ? new PostgresBackendStore(options.PostgresConnection!)
            : new SqliteBackendStore(options.SqlitePath));
        // Without a parsable HOST:PORT, mail goes to the outbox folder; the parser already rejects
        // a malformed --smtp on the command line.
        services.AddSingleton<IMailSender>(sp => options.Smtp is not null && SmtpAddress.TryParse(options.Smtp, out var host, out var port)
            ? new SmtpMailSender(host, port)
            : new OutboxMailSender(options.OutboxDir, sp.GetRequiredService<TimeProvider>()));
        // Shares the one store instance under a second interface, so each store class must
        // implement both or resolving this throws.
        services.AddSingleton<ISocialStore>(sp => (ISocialStore)sp.GetRequiredService<IBackendStore>());
        // Hosted services start in registration order by default, so this stays ahead of the
        // seeding added next.
        services.AddHostedService<StoreMigration>();
        AddSocialSeed(services, options);
        services.AddSingleton<AdCreatives>();
        // Only the option's presence counts, not its value.
        if (options.Extra.ContainsKey(StdinWatch.Option))
        {
            services.AddHostedService<StdinWatch>();
        }
        return builder;
    }

    public static WebApplication MapBackend(this WebApplication app)
    {
        // The folder's lock goes with the host, also for a server embedded in another program.
        app.Lifetime.ApplicationStopped.Register(app.Services.GetRequiredService<DataFolder>().Dispose);
        app.UseErrorBarrier();
        app.MapGet("/health", () => Results.Json(new { status = "ok" }));
        app.MapAccountEndpoints();
        app.MapRecordEndpoints();
        app.MapFriendEndpoints();
        app.MapBlockEndpoints();
        app.MapRoomTokenEndpoints();
        app.MapResetPasswordPage();
        app.MapSocialEndpoints();
        app.MapAdEndpoints();
        return app;
    }

    // Checked whole before anything starts, so a faulty file stops the start with its message.
    private static void AddSocialSeed(IServiceCollection services, ServerOptions options)
    {
        if (!options.Extra.TryGetValue(SocialSeed.Option, out var file))
        {
            return;
        }
        // Runs before the file is loaded, so a seed without the social network fails with this
        // message whatever the file holds.
        if (!SocialEndpoints.IsOn(options))
        {
            throw new InvalidOperationException($"--{SocialSeed.Option} needs the local social network: add --{SocialEndpoints.Option} on");
        }
        var path = Path.GetFullPath(file);
        var seed = SocialSeed.Load(path);
        services.AddHostedService(sp => ActivatorUtilities.CreateInstance<SocialSeeding>(sp, seed, path));
    }

    /// <summary>
    /// Falls back to the ThrottleSettings default unless the text is a positive int: "50" gives 50,
    /// while "0", "-3", "abc" or an overflowing number give the default.
    /// </summary>
    private static int AddressBurst(ServerOptions options) =>
        options.Extra.TryGetValue("address-burst", out var text) && int.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out var burst) && burst > 0
            ? burst
            : new ThrottleSettings().AddressBurst;
}
