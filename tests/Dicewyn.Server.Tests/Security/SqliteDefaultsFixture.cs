using Dicewyn.Launch;
using Xunit;

namespace Dicewyn.Server.Tests.Security;

/// <summary>A real server with the default limits, for the tests that try to break them.</summary>
public sealed class SqliteDefaultsFixture : IAsyncLifetime
{
    public ServerProcess Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await ServerProcess.StartAsync();

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
