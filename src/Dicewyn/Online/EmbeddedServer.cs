using Dicewyn.Server.Hosting;
using Microsoft.AspNetCore.Builder;

namespace Dicewyn.Online;

/// <summary>
/// The game's own server, run inside the desktop program when nothing answers at a local --server
/// address, so that one command gives a working online game. A second copy of the program finds it.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private EmbeddedServer(WebApplication app, Uri address)
    {
        this.app = app;
        Address = address;
    }

    /// <summary>Where the server listens.</summary>
    public Uri Address { get; }

    /// <summary>Starts the server on the address's port with its data in <paramref name="dataDir"/>.</summary>
    /// <param name="socialNetwork">Run the local social network too.</param>
    public static async Task<EmbeddedServer> StartAsync(Uri address, string dataDir, bool socialNetwork = false, CancellationToken cancellation = default)
    {
        var options = new ServerOptions
        {
            Urls = address.GetLeftPart(UriPartial.Authority),
            DataDir = dataDir,
            Extra = socialNetwork
                ? new Dictionary<string, string>(StringComparer.Ordinal) { [Dicewyn.Server.Social.SocialEndpoints.Option] = "on" }
                : new Dictionary<string, string>(StringComparer.Ordinal),
        };
        var app = ServerStartup.Build(options, logging => ServerLogFile.Install(logging, dataDir));
        try
        {
            await app.StartAsync(cancellation).ConfigureAwait(false);
        }
        catch
        {
            // A port taken a moment ago by another copy: leave nothing of this one running.
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return new EmbeddedServer(app, address);
    }

    /// <inheritdoc />
    public async ValueTask DisposeAsync()
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try
        {
            await app.StopAsync(limit.Token).ConfigureAwait(false);
        }
        finally
        {
            await app.DisposeAsync().ConfigureAwait(false);
        }
    }
}
