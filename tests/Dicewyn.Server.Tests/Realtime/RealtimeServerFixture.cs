using Dicewyn.Launch;
using Dicewyn.Server.Auth;
using Xunit;

namespace Dicewyn.Server.Tests.Realtime;

/// <summary>One real server for the room and chat tests, with room tokens issued under its key.</summary>
public sealed class RealtimeServerFixture : IAsyncLifetime
{
    private ServerProcess? server;
    private RoomTokenService? tokens;
    private int users;

    public string Url => server!.Url;

    public ServerProcess Server => server!;

    public async Task InitializeAsync()
    {
        // A short keep-alive (still longer than the 10 s between the clients' pings) so a silent socket
        // is dropped within the test's patience.
        server = await ServerProcess.StartAsync(extraArguments: ["--keepalive", "15"]);
        tokens = new RoomTokenService(ServerKey.LoadOrCreate(Path.Combine(server.DataDir, "token.key")), TimeProvider.System);
    }

    /// <summary>A user id not used before in this fixture, so tests never see each other's rooms or presences.</summary>
    public string NewUser(string hint) => $"{hint}-{Interlocked.Increment(ref users)}-{Guid.NewGuid():N}"[..24];

    public string TokenFor(string userId) => tokens!.Issue(userId).Token;

    public async Task<RoomProbe> ConnectedProbeAsync(string hint, string version = "1.4")
    {
        var user = NewUser(hint);
        var probe = new RoomProbe(Url, user);
        await probe.ConnectAsync(TokenFor(user), version);
        return probe;
    }

    public async Task DisposeAsync()
    {
        if (server is not null)
        {
            await server.DisposeAsync();
        }
    }
}
