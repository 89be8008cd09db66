using Dicewyn.Launch;
using Xunit;

namespace Dicewyn.Server.Tests.Support;

/// <summary>One real server with a fresh SQLite data folder, shared by the API tests of a collection.</summary>
public sealed class SqliteServerFixture : IAsyncLifetime
{
    private readonly SocialSeedFile seed = SocialNetwork.LoneUsers();

    public ServerProcess Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await ServerProcess.StartAsync(extraArguments: [.. seed.ServerArguments, "--address-burst", "1000"]);

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        seed.Dispose();
    }
}
