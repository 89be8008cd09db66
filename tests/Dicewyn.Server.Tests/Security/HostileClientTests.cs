/*
 * Attacks a running server over HTTP, WebSocket and raw TCP and checks that its limits,
 * revocations and error answers hold. The tests share the fixture's server, so what one test uses
 * up stays used for the next; those that count requests therefore post from source numbers of
 * their own. Tests that need other arguments start a separate server. HostileClient makes the JSON
 * calls, RawSocket the socket ones, and the server's collected output is searched for stack
 * traces.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Dicewyn.Launch;
using Dicewyn.Protocol.Backend;
using Dicewyn.Server.Tests.Realtime;
using Dicewyn.Server.Tests.Support;
using Xunit;

namespace Dicewyn.Server.Tests.Security;

/// <summary>The holes a hostile client found, each tried again against a real server with its default limits.</summary>
public sealed class HostileClientTests(SqliteDefaultsFixture fixture) : IClassFixture<SqliteDefaultsFixture>
{
    private string Url => fixture.Server.Url;

    private static readonly object LogoutBody = new { };

    /// <summary>
    /// The four cases cross the two socket services with the two ways to revoke, logout and
    /// password reset, and expect the same end from each.
    /// </summary>
    [Theory]
    [InlineData("/realtime", false)]
    [InlineData("/chat", false)]
    [InlineData("/realtime", true)]
    [InlineData("/chat", true)]
    public async Task Logout_and_reset_end_the_accounts_sockets_and_refuse_its_older_room_tokens(string path, bool byReset)
    {
        using var client = new HostileClient(Url, 21);
        // A fresh address per case, since the four cases register on the same server and an
        // address can be registered only once.
        var email = $"t{Guid.NewGuid():N}@example.com";
        var (_, registered) = await client.PostAsync(BackendRoutes.Register, new RegisterMessage(email, "secret1"));
        var session = registered.GetProperty("sessionToken").GetString()!;
        var player = registered.GetProperty("playerId").GetString()!;
        var (_, room) = await client.PostAsync(BackendRoutes.RoomToken, new RoomTokenMessage("dicewyn-rooms"), session);
        var token = room.GetProperty("token").GetString()!;

        await using var live = await RawSocket.ConnectAsync(Url, path);
        await live.SendAsync(RawSocket.Auth(player, player, token));
        // Waits for the server's first message before revoking, so that the socket is in use by
        // then and the revocation does not race the sign-in.
        Assert.NotNull(await live.ReceiveAsync());

        if (byReset)
        {
            await client.PostAsync(BackendRoutes.Recovery, new RecoveryMessage(email));
            var link = Outbox.LinkFor(fixture.Server.DataDir, email);
            using var browser = new HttpClient();
            // The link is cut in two: what stands before the question mark is the form's address,
            // and the query without its leading "?token=" is the token. For a query of
            // "?token=abc" the form sends abc. The value is not unescaped, so this works only for
            // tokens that need no escaping in a URL.
            var done = await browser.PostAsync(link.Split('?')[0], new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["token"] = new Uri(link).Query["?token=".Length..],
                ["password"] = "secret2",
                ["confirm"] = "secret2",
            }));
            Assert.Equal(HttpStatusCode.OK, done.StatusCode);
        }
        else
        {
            Assert.Equal(HttpStatusCode.OK, (await client.PostAsync(BackendRoutes.Logout, LogoutBody, session)).Status);
        }

        var ended = await live.ReceiveOfTypeAsync("error");
        Assert.Equal("AuthenticationFailed", ended!.Value.GetProperty("reason").GetString());
        // After the error nothing more may arrive but the close, whose status is compared next.
        Assert.Null(await live.ReceiveAsync());
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, live.CloseStatus);

        // The same token on a new socket: the revocation must outlast the sockets it closed.
        await using var again = await RawSocket.ConnectAsync(Url, path);
        await again.SendAsync(RawSocket.Auth(player, player, token));
        var refused = await again.ReceiveOfTypeAsync("error");
        Assert.Contains("sign in again", refused!.Value.GetProperty("message").GetString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Sends the guesses at the same time, because a limit that counts a failure only after
    /// checking it would let a parallel burst through.
    /// </summary>
    [Fact]
    public async Task Parallel_failures_are_reserved_before_they_are_checked_per_address_and_per_account()
    {
        using var fresh = new HostileClient(Url, 31);
        // The false asks for no new account, so an unknown id that gets as far as the check
        // answers NotFound, and one stopped by the limit answers TooManyRequests.
        var guesses = await Task.WhenAll(Enumerable.Range(0, 150).Select(_ =>
            fresh.PostAsync(BackendRoutes.LoginCustomId, new CustomIdLoginMessage(Guid.NewGuid().ToString(), false))));
        // At most 30 of the 150 guesses may reach the check. The lower bound of 1 fails a server
        // that turns everybody away.
        Assert.InRange(guesses.Count(g => g.Status == HttpStatusCode.NotFound), 1, 30);
        Assert.All(guesses, g => Assert.Contains(g.Status, new[] { HttpStatusCode.NotFound, HttpStatusCode.TooManyRequests }));

        // The owner registers from another source, as the burst above has used up the allowance of
        // source 31.
        using var owner = new HostileClient(Url, 32);
        var email = $"p{Guid.NewGuid():N}@example.com";
        Assert.Equal(HttpStatusCode.OK, (await owner.PostAsync(BackendRoutes.Register, new RegisterMessage(email, "rightpass"))).Status);
        // Sixty sources, 100 to 159, send one guess each, so no address comes near its own limit
        // and only the count per account can stop them. ToArray matters: a lazy sequence would
        // create new clients on each pass, and the loop below would dispose others than those
        // used.
        var clients = Enumerable.Range(0, 60).Select(i => new HostileClient(Url, (byte)(100 + i))).ToArray();
        var wrong = await Task.WhenAll(clients.Select(c => c.PostAsync(BackendRoutes.LoginEmail, new EmailLoginMessage(email, "wrong-one"))));
        // At most six wrong passwords may be checked for the account, though they come from sixty
        // addresses.
        Assert.InRange(wrong.Count(w => w.Status == HttpStatusCode.Unauthorized), 1, 6);
        foreach (var c in clients)
        {
            c.Dispose();
        }
    }

    [Fact]
    public async Task One_account_holds_a_few_sockets_per_service_and_then_is_told_why()
    {
        using var client = new HostileClient(Url, 41);
        var (_, player, token) = await client.GuestAsync();
        var held = new List<RawSocket>();
        // The sockets are kept in a list and stay open, since the limit is on connections held at
        // the same time.
        for (var i = 0; i < 4; i++)
        {
            var socket = await RawSocket.ConnectAsync(Url, "/chat");
            await socket.SendAsync(RawSocket.Auth(player, player, token));
            Assert.Equal("connected", (await socket.ReceiveAsync())!.Value.GetProperty("t").GetString());
            held.Add(socket);
        }
        // The fifth socket still connects; it is refused only after its auth message, which is
        // what names the account.
        await using var fifth = await RawSocket.ConnectAsync(Url, "/chat");
        await fifth.SendAsync(RawSocket.Auth(player, player, token));
        var refused = await fifth.ReceiveOfTypeAsync("error");
        Assert.Contains("holds 4 connections", refused!.Value.GetProperty("message").GetString(), StringComparison.Ordinal);

        // The room service has its own few.
        await using var room = await RawSocket.ConnectAsync(Url, "/realtime");
        // The same account, with four chat sockets still open, gets into the room service, so the
        // two services count apart.
        await room.SendAsync(RawSocket.Auth(player, player, token));
        Assert.NotNull(await room.ReceiveOfTypeAsync("master"));
        foreach (var socket in held)
        {
            await socket.DisposeAsync();
        }
    }

    [Fact]
    public async Task One_address_holds_its_share_of_the_node_and_the_next_handshake_is_told_why()
    {
        // A node of 100 sockets: an address may hold the floor of 64.
        await using var server = await ServerProcess.StartAsync(extraArguments: ["--max-sockets", "100"]);
        var held = new List<RawSocket>();
        for (var i = 0; i < 64; i++)
        {
            // Alternating paths gives 32 sockets to each service, so the limit of 64 is shown to
            // count both together. None of them sends an auth message: a socket counts from its
            // handshake on.
            held.Add(await RawSocket.ConnectAsync(server.Url, i % 2 == 0 ? "/realtime" : "/chat"));
        }
        // This refusal comes in the handshake, as HTTP status 429, so connecting throws and there
        // is no socket to read an error from.
        var refused = await Assert.ThrowsAsync<WebSocketException>(() => RawSocket.ConnectAsync(server.Url, "/chat"));
        Assert.Contains("429", refused.Message, StringComparison.Ordinal);

        // Closing one socket must free one place. The pause gives the server time to notice the
        // close before the next handshake.
        await held[0].DisposeAsync();
        await Task.Delay(500);
        await using var again = await RawSocket.ConnectAsync(server.Url, "/realtime");
        Assert.Equal(WebSocketState.Open, again.State);
        // The first socket is skipped because it was disposed above.
        foreach (var socket in held.Skip(1))
        {
            await socket.DisposeAsync();
        }
    }

    [Fact]
    public async Task Guest_accounts_from_one_address_are_rate_limited_and_one_account_keeps_a_few_sessions()
    {
        using var client = new HostileClient(Url, 51);
        var answers = new List<HttpStatusCode>();
        // Forty new guests one after another from one address: the first limit reached must leave
        // exactly 30 created and 10 refused.
        for (var i = 0; i < 40; i++)
        {
            answers.Add((await client.PostAsync(BackendRoutes.LoginCustomId, new CustomIdLoginMessage(Guid.NewGuid().ToString(), true))).Status);
        }
        Assert.Equal(30, answers.Count(a => a == HttpStatusCode.OK));
        Assert.Equal(10, answers.Count(a => a == HttpStatusCode.TooManyRequests));

        // Another source, as 51 has no guest sign-ins left. The twelve sign-ins share one custom
        // id and so belong to one account.
        using var device = new HostileClient(Url, 52);
        var customId = Guid.NewGuid().ToString();
        var sessions = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            sessions.Add((await device.GuestAsync(customId)).Session);
        }
        // The oldest session has been dropped while the newest still works. This proves that fewer
        // than twelve are kept, not how many.
        Assert.Equal(HttpStatusCode.Unauthorized, (await device.PostAsync(BackendRoutes.RoomToken, new RoomTokenMessage("dicewyn-rooms"), sessions[0])).Status);
        Assert.Equal(HttpStatusCode.OK, (await device.PostAsync(BackendRoutes.RoomToken, new RoomTokenMessage("dicewyn-rooms"), sessions[^1])).Status);
    }

    [Fact]
    public async Task Recovery_answers_alike_for_known_and_unknown_addresses_and_a_crafted_address_is_refused_and_charged()
    {
        using var client = new HostileClient(Url, 61);
        var email = $"k{Guid.NewGuid():N}@example.com";
        await client.PostAsync(BackendRoutes.Register, new RegisterMessage(email, "secret1"));
        var known = await client.PostAsync(BackendRoutes.Recovery, new RecoveryMessage(email));
        var unknown = await client.PostAsync(BackendRoutes.Recovery, new RecoveryMessage($"u{Guid.NewGuid():N}@example.com"));
        Assert.Equal(HttpStatusCode.OK, known.Status);
        // Status and body text must both match, or the answer would tell a caller which addresses
        // have an account.
        Assert.Equal((known.Status, known.Body.ToString()), (unknown.Status, unknown.Body.ToString()));

        // Built to make a backtracking pattern spin; refused at once, and every refusal counts against the address.
        var crafted = new string('a', 60) + "@" + string.Concat(Enumerable.Repeat("a-", 90)) + "!";
        using var sprayer = new HostileClient(Url, 62);
        var codes = new List<string>();
        // The crafted text is 242 characters long: 60 letters, the at sign, 180 characters of
        // repeated "a-" and an exclamation mark. The first 30 tries are refused for the address
        // itself and the 31st for the rate, which shows that invalid input uses up the allowance
        // too.
        for (var i = 0; i < 31; i++)
        {
            codes.Add(HostileClient.Code((await sprayer.PostAsync(BackendRoutes.Register, new RegisterMessage(crafted, "secret1"))).Body));
        }
        Assert.Equal(30, codes.Count(c => c == "InvalidEmailAddress"));
        Assert.Equal("TooManyRequests", codes[^1]);
    }

    [Fact]
    public async Task Addresses_are_trimmed_taken_in_any_case_and_unique_without_regard_to_case()
    {
        using var client = new HostileClient(Url, 71);
        var local = $"Bob{Guid.NewGuid():N}";
        Assert.Equal(HttpStatusCode.OK, (await client.PostAsync(BackendRoutes.Register, new RegisterMessage($"{local}@Example.com", "secret1"))).Status);
        // Differs from the first registration only in case and in a trailing line break, so it
        // must count as the same address.
        var again = await client.PostAsync(BackendRoutes.Register, new RegisterMessage($"{local.ToLowerInvariant()}@example.com\n", "secret2"));
        Assert.Equal("EmailAddressNotAvailable", HostileClient.Code(again.Body));
        // Signs in with the first password, in capitals and with spaces around the address; the
        // refused registration must not have replaced that password.
        Assert.Equal(HttpStatusCode.OK, (await client.PostAsync(BackendRoutes.LoginEmail, new EmailLoginMessage($" {local.ToUpperInvariant()}@EXAMPLE.COM ", "secret1"))).Status);
    }

    [Fact]
    public async Task A_flood_of_password_checks_from_one_address_is_shed_with_a_time_to_try_again()
    {
        // The raised burst keeps the limit per address out of the way. With it, 60 requests could
        // be answered TooManyRequests, and the shedding of password checks would not be seen.
        await using var server = await ServerProcess.StartAsync(extraArguments: ["--address-burst", "1000"]);
        using var client = new HostileClient(server.Url, 81);
        // None of these accounts exists. A request that is not shed must still answer
        // Unauthorized, as for a wrong password.
        var answers = await Task.WhenAll(Enumerable.Range(0, 60).Select(i =>
            client.PostAsync(BackendRoutes.LoginEmail, new EmailLoginMessage($"f{i}@example.com", "whatever"))));
        var shed = answers.Where(a => a.Status == HttpStatusCode.ServiceUnavailable).ToArray();
        Assert.NotEmpty(shed);
        Assert.All(shed, a => Assert.Matches(@"try again in \d+ s", a.Body.GetProperty("message").GetString()));
        Assert.All(answers, a => Assert.Contains(a.Status, new[] { HttpStatusCode.Unauthorized, HttpStatusCode.ServiceUnavailable }));
    }

    /// <summary>
    /// The first message has no "t" at all; the other two have one, but behind another property.
    /// The type must come first, so the three are refused alike.
    /// </summary>
    [Theory]
    [InlineData("{\"x\":1}")]
    [InlineData("{\"name\":\"a\",\"t\":\"join\"}")]
    [InlineData("{\"token\":\"x\",\"t\":\"auth\"}")]
    public async Task A_socket_message_without_its_type_first_gets_the_protocol_error_and_a_clean_close(string message)
    {
        // The shared server's output already holds lines from other tests, so only those added
        // after this count are examined.
        var before = fixture.Server.Process.Output.Count;
        foreach (var path in new[] { "/realtime", "/chat" })
        {
            await using var socket = await RawSocket.ConnectAsync(Url, path);
            await socket.SendAsync(message);
            // The second copy arrives behind a message that is already an error; it must not add a
            // log line or disturb the close.
            await socket.SendAsync(message);
            var error = await socket.ReceiveOfTypeAsync("error");
            Assert.Equal("InvalidRequest", error!.Value.GetProperty("reason").GetString());
            Assert.Null(await socket.ReceiveAsync());
            Assert.NotNull(socket.CloseStatus);
        }

        // At most one short line for each of the two connections, and no stack from our code.
        await Task.Delay(300);
        var added = fixture.Server.Process.Output.Skip(before).ToArray();
        Assert.True(added.Count(l => l.Contains("could not be handled", StringComparison.Ordinal)) <= 2
            && !added.Any(l => l.Contains("at Dicewyn.", StringComparison.Ordinal)), string.Join('\n', added));
    }

    [Theory]
    [InlineData("short body")]
    [InlineData("nul in a field")]
    [InlineData("many fields")]
    [InlineData("long key")]
    [InlineData("multipart")]
    public async Task Malformed_requests_get_a_4xx_and_no_stack_trace(string kind)
    {
        var port = new Uri(Url).Port;
        // Written by hand because an HTTP client library would not send such requests. "short
        // body" promises 100 bytes and sends 12; the multipart case promises 20 and sends 18, with
        // no closing boundary. The form cases are complete requests whose content is the trouble:
        // a nul character, 1100 fields, or a key of 3000 characters.
        var request = kind switch
        {
            "short body" => "POST /api/login/custom-id HTTP/1.1\r\nHost: x\r\nContent-Type: application/json\r\nContent-Length: 100\r\n\r\n{\"customId\":",
            "nul in a field" => Form("token=%00&password=%00aaaaaa&confirm=%00aaaaaa"),
            "many fields" => Form(string.Join('&', Enumerable.Range(0, 1100).Select(i => $"f{i}=1"))),
            "long key" => Form(new string('k', 3000) + "=1"),
            _ => "POST /account/reset HTTP/1.1\r\nHost: x\r\nContent-Type: multipart/form-data; boundary=zz\r\nContent-Length: 20\r\n\r\n--zz\r\nbroken\r\n--zz",
        };
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        // Closes only the sending half. A server still waiting for the promised bytes sees that
        // none will come, and the answer can still be read.
        tcp.Client.Shutdown(SocketShutdown.Send);
        string answer;
        try
        {
            answer = await new StreamReader(stream).ReadToEndAsync();
        }
        catch (IOException)
        {
            // Answered and closed before the rest of the body was read: the answer may be lost to the reset.
            answer = "";
        }
        // An answer lost to a reset cannot be judged, so then only the log checks below count.
        if (answer.Length > 0)
        {
            Assert.Matches(@"^HTTP/1\.1 4\d\d", answer);
        }
        // Searches the whole output since the shared server started, so a stack trace caused by
        // another test fails this one too.
        Assert.DoesNotContain(fixture.Server.Process.Output, l => l.Contains(" at ", StringComparison.Ordinal) && l.Contains(".cs:line", StringComparison.Ordinal));
        Assert.DoesNotContain(fixture.Server.Process.Output, l => l.Contains("InternalServerError", StringComparison.Ordinal) || l.Contains("Request failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The length is counted in characters, which equals the bytes sent only for ASCII text. The
    /// body goes out as given, so callers do the percent escapes themselves.
    /// </summary>
    private static string Form(string body) =>
        $"POST /account/reset HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: {body.Length}\r\n\r\n{body}";

    [Fact]
    public async Task The_local_social_network_is_off_unless_configured_and_answers_no_forwarded_request()
    {
        using var client = new HostileClient(Url, 91);
        // The fixture's server was started without social arguments, so the route must answer as
        // if it did not exist.
        var off = await client.PostAsync(BackendRoutes.SocialToken, new SocialTokenMessage("s1", SocialSeedFile.PasswordOf("s1")));
        Assert.Equal(HttpStatusCode.NotFound, off.Status);

        using var seed = SocialNetwork.LoneUsers();
        await using var on = await ServerProcess.StartAsync(extraArguments: seed.ServerArguments);
        using var http = new HttpClient { BaseAddress = new Uri(on.Url) };
        using var forwarded = new HttpRequestMessage(HttpMethod.Post, BackendRoutes.SocialToken)
        {
            Content = new StringContent("{\"userName\":\"s1\",\"password\":\"pw-s1-1\"}", Encoding.UTF8, "application/json"),
        };
        // The request still comes from loopback; this header alone must get it refused.
        forwarded.Headers.Add("X-Forwarded-For", "203.0.113.9");
        Assert.Equal(HttpStatusCode.Forbidden, (await http.SendAsync(forwarded)).StatusCode);
        // The same user does get a token without the header, which shows that the refusal was not
        // about the user or the server's set-up.
        Assert.NotEmpty(await SocialNetwork.TokenAsync(on.Url, "s1"));
    }
}
