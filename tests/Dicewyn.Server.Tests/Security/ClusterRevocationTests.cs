/*
 * Logs a guest out on one server process and checks that a second process of the same cluster
 * reacts. Both processes share a Postgres store, a Postgres cluster and one token key file. The
 * guest signs in on the first node, and the room token from there opens a room socket and a chat
 * socket on the second. After the logout on the first node, both sockets must end with an error
 * and a policy close, and the token must be refused on a new socket.
 */
using System.Net;
using System.Net.WebSockets;
using Dicewyn.Launch;
using Dicewyn.Protocol.Backend;
using Dicewyn.Server.Tests.Realtime;
using Dicewyn.Testing;
using Xunit;

namespace Dicewyn.Server.Tests.Security;

public sealed class ClusterRevocationTests
{
    [RequiresToolFact("initdb")]
    public async Task A_logout_on_one_node_ends_the_accounts_sockets_on_the_other_and_its_old_token_there()
    {
        using var postgres = await PostgresInstance.StartAsync();
        using var keys = new TempDirectory("dicewyn-key");
        // One key file serves both nodes, because the second must accept a room token the first
        // has issued; with separate keys the sockets would fail before the logout is tried.
        var keyFile = Path.Combine(keys.Path, "token.key");
        string[] Arguments() =>
        [
            "--store", "postgres", "--postgres", postgres.ConnectionString(),
            "--cluster", "postgres",
            "--silo-port", ServerProcess.AnyFreePort,
            "--gateway-port", ServerProcess.AnyFreePort,
            "--token-key-file", keyFile,
        ];
        await using var first = await ServerProcess.StartAsync(extraArguments: Arguments());
        await using var second = await ServerProcess.StartAsync(extraArguments: Arguments());

        using var client = new HostileClient(first.Url);
        var (session, player, token) = await client.GuestAsync();
        await using var room = await RawSocket.ConnectAsync(second.Url, "/realtime");
        await room.SendAsync(RawSocket.Auth(player, player, token));
        // Waiting for this answer shows that the second node has accepted the token, so the logout
        // cannot overtake the sign-in.
        Assert.NotNull(await room.ReceiveOfTypeAsync("master"));
        await using var chat = await RawSocket.ConnectAsync(second.Url, "/chat");
        await chat.SendAsync(RawSocket.Auth(player, player, token));
        Assert.NotNull(await chat.ReceiveOfTypeAsync("connected"));

        Assert.Equal(HttpStatusCode.OK, (await client.PostAsync(BackendRoutes.Logout, new { }, session)).Status);

        foreach (var socket in new[] { room, chat })
        {
            Assert.Equal("AuthenticationFailed", (await socket.ReceiveOfTypeAsync("error"))!.Value.GetProperty("reason").GetString());
            Assert.Null(await socket.ReceiveAsync());
            Assert.Equal(WebSocketCloseStatus.PolicyViolation, socket.CloseStatus);
        }
        // Closing the old sockets is not enough: the token itself must no longer open a new one.
        await using var again = await RawSocket.ConnectAsync(second.Url, "/realtime");
        await again.SendAsync(RawSocket.Auth(player, player, token));
        Assert.Contains("sign in again", (await again.ReceiveOfTypeAsync("error"))!.Value.GetProperty("message").GetString(), StringComparison.Ordinal);
    }
}
