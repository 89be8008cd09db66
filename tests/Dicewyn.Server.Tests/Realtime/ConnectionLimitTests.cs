/*
 * Checks how connections end or survive when a client breaks a rule or falls silent: bad
 * credentials, a foreign web origin, messages too large or too many, missing pings, a pause. The
 * tests share the fixture's server, so those that use rooms take a new version to keep their rooms
 * apart. RoomProbe drives the real client, while RawSocket sends hand-written frames. Where a room
 * is involved, a second, well-behaved player often serves as witness: its log shows when the other
 * has gone.
 */
using System.Net.WebSockets;
using System.Text;
using Dicewyn.Game.Platform;
using Xunit;

namespace Dicewyn.Server.Tests.Realtime;

[Collection(RealtimeCollection.Name)]
public sealed class ConnectionLimitTests(RealtimeServerFixture server)
{
    /// <summary>
    /// The three middle values carry a token that the server's fixture really issued. It is still
    /// refused, because the user id, the username and the token must all name the same user.
    /// </summary>
    public enum Credentials
    {
        Garbage,
        OtherUsersToken,
        UsernameNotTheTokens,
        UserIdNotTheTokens,
        Empty,
    }

    [Theory]
    [InlineData(Credentials.Garbage)]
    [InlineData(Credentials.OtherUsersToken)]
    [InlineData(Credentials.UsernameNotTheTokens)]
    [InlineData(Credentials.UserIdNotTheTokens)]
    [InlineData(Credentials.Empty)]
    public async Task A_token_that_is_not_the_users_is_refused_with_a_reason(Credentials kind)
    {
        var user = server.NewUser("me");
        var other = server.NewUser("other");
        // The arguments are user id, username and token. UsernameNotTheTokens, for example, gives
        // me, other and the token for me, so only the username is wrong.
        var auth = kind switch
        {
            Credentials.Garbage => new CustomAuthentication(user, user, "not-a-token"),
            Credentials.OtherUsersToken => new CustomAuthentication(user, user, server.TokenFor(other)),
            Credentials.UsernameNotTheTokens => new CustomAuthentication(user, other, server.TokenFor(user)),
            Credentials.UserIdNotTheTokens => new CustomAuthentication(other, user, server.TokenFor(user)),
            _ => new CustomAuthentication(user, user, string.Empty),
        };
        var probe = new RoomProbe(server.Url, user);
        ServiceDisconnect? end = null;
        // The handler is added before Connect, so the refusal cannot come too early to be seen.
        await probe.Do(r => r.Disconnected += d => end = d);
        await probe.Do(r => r.Connect(auth, "1.4"));
        await probe.WaitForPrefix("disconnected");
        // The whole log is compared, so a line saying that the client got in first would fail the
        // test.
        Assert.Equal(["disconnected AuthenticationRefused"], probe.Log);
        Assert.False(string.IsNullOrWhiteSpace(end!.Message));
        probe.Thread.Dispose();
    }

    [Fact]
    public async Task A_web_page_origin_not_on_the_allow_list_is_refused_at_the_handshake()
    {
        foreach (var path in new[] { "/realtime", "/chat" })
        {
            // The refusal comes before the upgrade to a WebSocket, so the connect call itself
            // throws and the HTTP status is read from its message.
            var refused = await Assert.ThrowsAsync<WebSocketException>(() => RawSocket.ConnectAsync(server.Url, path, origin: "http://evil.example"));
            Assert.Contains("403", refused.Message, StringComparison.Ordinal);

            // The desktop client sends no Origin at all.
            await using var plain = await RawSocket.ConnectAsync(server.Url, path);
            Assert.Equal(WebSocketState.Open, plain.State);
        }
    }

    [Fact]
    public async Task Oversized_and_flooding_clients_get_a_clear_error_and_the_others_carry_on()
    {
        var version = TestRooms.NewVersion();
        // The calm player creates the room and is player 1, so the flooder is player 2 in the
        // lines awaited below.
        await using var calm = await server.ConnectedProbeAsync("calm", version);
        await calm.Do(r => r.CreateRoom("limits", TestRooms.Private(500)));
        await calm.WaitForPrefix("joined");

        var flooder = server.NewUser("flood");
        await using var flood = await RawSocket.ConnectAsync(server.Url, "/realtime");
        await flood.SendAsync(RawSocket.Auth(flooder, flooder, server.TokenFor(flooder), version));
        // Each answer is awaited before the next request: the join is only sent once the login has
        // been accepted.
        await flood.ReceiveOfTypeAsync("master");
        await flood.SendAsync("""{"t":"join","name":"limits"}""");
        await flood.ReceiveOfTypeAsync("joined");

        // An event text over 4 KB is refused, the socket stays.
        await flood.SendAsync($$"""{"t":"raise","c":175,"s":"{{new string('y', 4097)}}"}""");
        var tooLarge = await flood.ReceiveOfTypeAsync("error");
        Assert.Equal("TooLarge", tooLarge!.Value.GetProperty("reason").GetString());

        // A flood: most is dropped with a rate-limit error; what got through reached the room in order.
        for (var i = 0; i < 400; i++)
        {
            // The index travels with the event, so the calm player's log can tell which ones got
            // through.
            await flood.SendAsync($$"""{"t":"raise","c":51,"i":{{i}}}""");
        }

        var limited = await flood.ReceiveOfTypeAsync("error");
        Assert.Equal("RateLimited", limited!.Value.GetProperty("reason").GetString());
        await calm.WaitForPrefix("event 51 Integer 0 from 2");
        var relayed = calm.Log.Where(l => l.StartsWith("event 51", StringComparison.Ordinal)).ToArray();
        // How many pass depends on timing, so only the bounds are fixed: at least one was relayed
        // and at least one of the 400 was not.
        Assert.InRange(relayed.Length, 1, 399);

        // A frame over 32 KB closes that socket with "message too big"; the calm player only sees it leave.
        await flood.SendBytesAsync(Encoding.UTF8.GetBytes($$"""{"t":"ping","pad":"{{new string('z', 40 * 1024)}}"}"""));
        // No frame has the type "never", so this reads on until the socket closes and gives null.
        // It must come before the close status is read, as the status is known only once the close
        // has been received.
        Assert.Null(await flood.ReceiveOfTypeAsync("never"));
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, flood.CloseStatus);
        await calm.WaitFor($"gone 2 {flooder}");
        await calm.Do(r => r.RaiseEvent(50, EventContent.Of("1;0")));
        Assert.Equal(RoomConnectionState.InRoom, await calm.Read(r => r.State));
    }

    [Fact]
    public async Task A_silent_socket_leaves_its_room_after_the_keep_alive_limit()
    {
        var version = TestRooms.NewVersion();
        await using var host = await server.ConnectedProbeAsync("host", version);
        await host.Do(r => r.CreateRoom("silent", TestRooms.Private(500)));
        await host.WaitForPrefix("joined");

        var quiet = server.NewUser("quiet");
        await using var raw = await RawSocket.ConnectAsync(server.Url, "/realtime");
        await raw.SendAsync(RawSocket.Auth(quiet, quiet, server.TokenFor(quiet), version));
        await raw.ReceiveOfTypeAsync("master");
        await raw.SendAsync("""{"t":"join","name":"silent"}""");
        await raw.ReceiveOfTypeAsync("joined");

        // No pings from here on: the server drops the socket and the room is told.
        await host.WaitFor($"gone 2 {quiet}");
        // Reads until the close, as the type matches no frame; null shows that the socket ended
        // and not just the room membership.
        Assert.Null(await raw.ReceiveOfTypeAsync("never"));
    }

    [Fact]
    public async Task A_paused_client_closes_after_its_background_time_out_and_leaves_its_room()
    {
        var version = TestRooms.NewVersion();
        await using var host = await server.ConnectedProbeAsync("host", version);
        // Not in a using declaration: the client closes its own connection in this test, and only
        // its thread is ended afterwards.
        var sleeper = await server.ConnectedProbeAsync("sleep", version);
        await host.Do(r => r.CreateRoom("paused", TestRooms.Private(500)));
        await host.WaitForPrefix("joined");
        await sleeper.Do(r => r.JoinRoom("paused"));
        await sleeper.WaitForPrefix("joined");

        // Both calls run in one piece of work, with the time-out set first, so the pause already
        // counts with 0.2 seconds.
        await sleeper.Do(r =>
        {
            r.BackgroundTimeout = 0.2f;
            r.SetApplicationPaused(true);
        });
        await sleeper.WaitFor("disconnected BackgroundTimeout");
        await host.WaitFor($"gone 2 {sleeper.UserId}");
        sleeper.Thread.Dispose();
    }

    [Fact]
    public async Task A_short_pause_keeps_the_connection()
    {
        await using var probe = await server.ConnectedProbeAsync("nap", TestRooms.NewVersion());
        await probe.Do(r =>
        {
            // 300 seconds is far longer than this pause, so the time-out cannot fire during the
            // test.
            r.BackgroundTimeout = 300;
            r.SetApplicationPaused(true);
        });
        await probe.Do(r => r.SetApplicationPaused(false));
        // The missing "disconnected" line alone would prove little so soon after the pause;
        // creating a room shows that the connection still works.
        await probe.Do(r => r.CreateRoom(null, TestRooms.Random(2, "ClassicTwoPlayer500")));
        await probe.WaitForPrefix("joined");
        Assert.DoesNotContain(probe.Log, l => l.StartsWith("disconnected", StringComparison.Ordinal));
    }
}
