/*
 * Checks that the client reports both an unreachable server and a silent one as a network error.
 * Callbacks wait in the player's queue until RunPending runs them, which the first test does by
 * hand.
 */
using System.Net;
using System.Net.Sockets;
using Dicewyn.Game.Platform;
using Dicewyn.Launch;
using Dicewyn.Server.Tests.Support;
using Xunit;

namespace Dicewyn.Server.Tests.Client;

public sealed class BackendClientTests
{
    [Fact]
    public async Task A_server_that_is_not_there_is_an_error_callback_delivered_only_through_the_main_thread_queue()
    {
        var url = $"http://127.0.0.1:{FreePort.Next()}";
        using var player = new TestPlayer(url);
        BackendError? error = null;
        player.Client.LoginWithCustomId(new(Guid.NewGuid().ToString(), true), _ => { }, e => error = e);

        // Polls the count without running anything, so the null check below proves that no other
        // thread called back early.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (player.Queue.Count == 0 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }
        Assert.Null(error);
        Assert.Equal(1, player.Queue.RunPending());
        Assert.Equal(BackendErrorCodes.NetworkError, error!.Code);
        Assert.Contains(url, error.Message, StringComparison.Ordinal);
        Assert.False(player.Client.IsSignedIn);
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out_as_a_network_error()
    {
        // Connections succeed from the listen backlog though nothing accepts them, so only the
        // request timeout can end the call.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var url = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}";
        using var player = new TestPlayer(url, requestTimeout: TimeSpan.FromMilliseconds(300));
        var error = (await player.Call<LoginResult>((ok, err) => player.Client.LoginWithCustomId(new("x", true), ok, err))).Failed;
        Assert.Equal(BackendErrorCodes.NetworkError, error.Code);
        // The code matches that of a refused connection; the text tells them apart.
        Assert.Contains("did not answer", error.Message, StringComparison.Ordinal);
    }
}
