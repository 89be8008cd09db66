/*
 * Runs two server processes on one PostgreSQL database and one token key file, then registers and
 * writes on node A and signs in and reads on node B. This shows that accounts, records and room
 * tokens do not depend on the node that made them.
 */
using Dicewyn.Game.Platform;
using Dicewyn.Launch;
using Dicewyn.Server.Auth;
using Dicewyn.Server.Tests.Support;
using Dicewyn.Testing;
using Xunit;

namespace Dicewyn.Server.Tests.Storage;

public sealed class PostgresServerTests(PostgresFixture pg) : IClassFixture<PostgresFixture>
{
    [RequiresToolFact("initdb")]
    public async Task Two_nodes_on_one_database_and_one_key_file_serve_the_same_players()
    {
        var connection = await pg.NewDatabaseAsync();
        using var shared = new TempDirectory("dicewyn-keys");
        // Only the path is made here; the nodes have to create the key file themselves.
        var keyFile = Path.Combine(shared.Path, "cluster.key");
        // The connection string goes in through the environment rather than the arguments, and the
        // last assertion checks that neither node prints it.
        var environment = new Dictionary<string, string> { ["DICEWYN_POSTGRES"] = connection };
        string[] options = ["--store", "postgres", "--token-key-file", keyFile];
        await using var a = await ServerProcess.StartAsync(extraArguments: options, environment: environment);
        await using var b = await ServerProcess.StartAsync(extraArguments: options, environment: environment);

        var email = $"c{Guid.NewGuid():N}@example.com";
        using var onA = new TestPlayer(a.Url);
        _ = (await onA.Call<RegisterUserResult>((ok, err) => onA.Client.RegisterUser(new(email, "secret"), ok, err))).Ok;
        _ = (await onA.WriteAsync(("Coins", "5000"), ("PlayerName", "Ann"))).Ok;
        var token = (await onA.Call<RoomTokenResult>((ok, err) => onA.Client.GetRoomToken(new("dicewyn-rooms"), ok, err))).Ok.Token;

        using var onB = new TestPlayer(b.Url);
        var login = (await onB.Call<LoginResult>((ok, err) => onB.Client.LoginWithEmailAddress(new(email, "secret"), ok, err))).Ok;
        Assert.Equal(onA.Id, login.PlayerId);
        // Null asks for the signed-in player's own record, here the one written through node A.
        Assert.Equal("Ann", (await onB.ReadAsync(null)).Ok.Data["PlayerName"].Value);

        // Node B's key is node A's: a room token from A passes B's room service.
        Assert.True(new RoomTokenService(ServerKey.LoadOrCreate(keyFile), TimeProvider.System).TryValidate(token, out var user));
        Assert.Equal(onA.Id, user);
        Assert.DoesNotContain(a.Process.Output.Concat(b.Process.Output), line => line.Contains(connection, StringComparison.Ordinal));
    }
}
