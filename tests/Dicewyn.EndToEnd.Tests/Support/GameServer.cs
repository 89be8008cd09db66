using Dicewyn.Launch;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.Support;

/// <summary>
/// The real built server on a free loopback port with a fresh data folder, started once for every
/// end-to-end test and stopped after them.
/// </summary>
public sealed class GameServer : IAsyncLifetime
{
    private ServerProcess? server;

    /// <summary>The server's base address.</summary>
    public string Url => Server.Url;

    /// <summary>Where the server keeps its data (the mail outbox among it).</summary>
    public string DataDir => Server.DataDir;

    private ServerProcess Server => server ?? throw new InvalidOperationException("The server has not started");

    /// <inheritdoc />
    public async Task InitializeAsync() => server = await ServerProcess.StartAsync();

    /// <inheritdoc />
    public async Task DisposeAsync()
    {
        if (server is not null)
        {
            await server.DisposeAsync();
        }
    }
}
