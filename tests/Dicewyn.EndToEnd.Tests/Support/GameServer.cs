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
    private SocialSeedFile? seed;

    /// <summary>
    /// The social network's users the server is seeded with, each with the password <see cref="SocialSeedFile.PasswordOf"/>
    /// their user name: ann is friends with bob, cy and dorothea; the others have no friends.
    /// </summary>
    public static readonly (string UserName, string Name)[] SocialUsers =
        [("ann", "Ann Lee"), ("bob", "Bob Stone"), ("cy", "Cy"), ("dorothea", "Dorothea Evangeline"), ("eve", "Eve Adams"), ("fay", "Fay Wong"), ("gus", "Gus Grant")];

    /// <summary>The server's base address.</summary>
    public string Url => Server.Url;

    /// <summary>Where the server keeps its data (the mail outbox among it).</summary>
    public string DataDir => Server.DataDir;

    private ServerProcess Server => server ?? throw new InvalidOperationException("The server has not started");

    /// <inheritdoc />
    // Every test's guests sign up from the one loopback address: room for all of them.
    public async Task InitializeAsync()
    {
        seed = new SocialSeedFile(SocialUsers, [("ann", "bob"), ("ann", "cy"), ("ann", "dorothea")]);
        server = await ServerProcess.StartAsync(extraArguments: ["--address-burst", "1000", .. seed.ServerArguments]);
    }

    /// <inheritdoc />
    public async Task DisposeAsync()
    {
        if (server is not null)
        {
            await server.DisposeAsync();
        }
        seed?.Dispose();
    }
}
