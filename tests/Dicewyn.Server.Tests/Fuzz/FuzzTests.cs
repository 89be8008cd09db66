/*
 * Floods a separate server process with generated HTTP requests and socket messages while two
 * ordinary players exchange numbered events, then checks the answers, the process, its log and the
 * pair. The flood runs in parallel lanes, each with its own Random derived from the seed, taking
 * cases from HttpCases or SocketCases. CalmPair must be in its room before the flood starts and is
 * stopped only after both fuzzers end, so its events span the whole run. Its sender and receiver
 * tasks share the target count, which StopAsync sets.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Dicewyn.Launch;
using Dicewyn.Server.Tests.Realtime;
using Dicewyn.Server.Tests.Security;
using Xunit;
using Xunit.Abstractions;

namespace Dicewyn.Server.Tests.Fuzz;

/// <summary>
/// Seeded fuzzing of the whole server (DICEWYN_FUZZ_SEED picks another run; a failure names its seed): generated HTTP
/// requests over every route and generated messages over both sockets, while a well-behaved pair plays in a room.
/// The server must answer no 5xx, log no unhandled exception, stay up, and the pair lose no event and never stall (the bound
/// catches an event held up for good, not a latency: on a loaded machine a second's wait happens).
/// </summary>
public sealed class FuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Lanes divide this by stepping: lane 0 takes cases 0, 32, 64 and so on. That makes exactly
    /// 10,000 in all, 313 for each of lanes 0 to 15 and 312 for the rest.
    /// </summary>
    private const int HttpRequests = 10_000;
    private const int SocketMessages = 2_000;

    [Fact]
    public async Task The_server_survives_generated_requests_and_messages_and_a_calm_pair_loses_nothing()
    {
        // An unset or unreadable variable falls back to 1515, so runs without one draw from the
        // same seed.
        var seed = int.TryParse(Environment.GetEnvironmentVariable("DICEWYN_FUZZ_SEED"), CultureInfo.InvariantCulture, out var s) ? s : 1515;
        await using var server = await ServerProcess.StartAsync(extraArguments: ["--local-social-network", "on"]);
        using var pair = await CalmPair.StartAsync(server.Url);

        // The two fuzzers get neighbouring seeds, and each lane uses seed * 100 + lane. With 1515
        // the HTTP lanes use 151500 to 151531 and the socket lanes 151600 to 151607, so no two
        // lanes share a sequence.
        var http = Task.Run(() => FuzzHttpAsync(server.Url, seed));
        var sockets = Task.Run(() => FuzzSocketsAsync(server.Url, seed + 1));
        var (httpCounts, statuses) = await http;
        var socketCounts = await sockets;
        // Stops the pair only now, since stopping it before both fuzzers are done would leave part
        // of the flood unobserved.
        var (events, longestWait) = await pair.StopAsync();

        Report($"fuzz seed={seed} http_requests={httpCounts.Values.Sum()} ({Join(httpCounts)}) statuses ({Join(statuses)})");
        Report($"fuzz socket_messages={socketCounts.Values.Sum()} ({Join(socketCounts)})");
        Report($"fuzz calm pair: events={events} longest_wait_ms={longestWait.TotalMilliseconds:0}");

        Assert.True(httpCounts.Values.Sum() >= HttpRequests);
        Assert.True(socketCounts.Values.Sum() >= SocketMessages);
        // Status 0 stands for a request that got no readable answer; it shows in the report but
        // does not fail the run.
        Assert.DoesNotContain(statuses.Keys, code => code >= 500);
        Assert.False(server.Process.HasExited, $"seed {seed}: the server died");
        using var health = new HttpClient();
        Assert.Equal(HttpStatusCode.OK, (await health.GetAsync(server.Url + "/health")).StatusCode);
        var log = server.Process.Output;
        // Pushes to sockets that just went are logged by the actor runtime as errors without an exception; counted, not failed on.
        Report($"fuzz server log: lines={log.Count} errors_without_exception={log.Count(l => l.StartsWith("fail:", StringComparison.Ordinal))}");
        var bad = log.Select((l, i) => (l, i)).Where(e => e.l.Contains("Unhandled exception", StringComparison.Ordinal)
            || e.l.Contains("Unexpected exception", StringComparison.Ordinal) || e.l.Contains("Exception:", StringComparison.Ordinal)
            || e.l.TrimStart().StartsWith("at ", StringComparison.Ordinal)).Take(3).SelectMany(e => log.Skip(Math.Max(0, e.i - 1)).Take(4)).ToArray();
        Assert.True(bad.Length == 0, $"seed {seed}: {string.Join('\n', bad)}");
        // Without this, a pair that never exchanged an event would pass with a longest wait of
        // zero.
        Assert.True(events > 0);
        Assert.True(longestWait <= TimeSpan.FromSeconds(10), $"seed {seed}: the calm pair waited {longestWait.TotalMilliseconds:0} ms");
    }

    /// <summary>
    /// Writes to the test's own output and to the console, so the figures can be read in either.
    /// </summary>
    private void Report(string line)
    {
        output.WriteLine(line);
        Console.WriteLine(line);
    }

    private static string Join<T>(IDictionary<T, int> counts) where T : notnull =>
        string.Join(' ', counts.OrderBy(c => c.Key).Select(c => $"{c.Key}={c.Value}"));

    private static async Task<(ConcurrentDictionary<string, int> Kinds, ConcurrentDictionary<int, int> Statuses)> FuzzHttpAsync(string url, int seed)
    {
        var kinds = new ConcurrentDictionary<string, int>();
        var statuses = new ConcurrentDictionary<int, int>();
        var port = new Uri(url).Port;
        // Sixteen addresses, two requests in flight each: a flood of its own, yet within what each address may queue.
        await Task.WhenAll(Enumerable.Range(0, 32).Select(async lane =>
        {
            // Random is not safe to share between threads, so each lane owns one, along with its
            // own generator.
            var cases = new HttpCases(new Random(seed * 100 + lane));
            using var client = new HostileClient(url, (byte)(10 + (lane / 2)));
            // The lane signs in once, so all its authenticated cases carry this same session, even
            // those that follow a generated logout.
            var session = (await client.GuestAsync()).Session;
            using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(60) };
            for (var i = lane; i < HttpRequests; i += 32)
            {
                var (method, path, kind, body, contentType, authenticated) = cases.Next();
                kinds.AddOrUpdate(kind, 1, (_, n) => n + 1);
                int status;
                // HttpClient will not send less than the length it declares, so this kind is
                // written by hand over TCP.
                if (kind == "short-body")
                {
                    status = await ShortBodyAsync(port, method, path, body);
                }
                else
                {
                    using var request = new HttpRequestMessage(new HttpMethod(method), path) { Content = new ByteArrayContent(body) };
                    request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
                    if (authenticated)
                    {
                        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + session);
                    }
                    // Only a broken connection is forgiven. A request unanswered after 60 seconds
                    // throws TaskCanceledException, which is not caught here and so fails the
                    // test.
                    try
                    {
                        using var response = await http.SendAsync(request);
                        status = (int)response.StatusCode;
                    }
                    catch (HttpRequestException)
                    {
                        // A body the server stopped reading (too large) may end the connection.
                        status = 0;
                    }
                }
                statuses.AddOrUpdate(status, 1, (_, n) => n + 1);
            }
        }));
        return (kinds, statuses);
    }

    // A body shorter than its Content-Length, then the sending half closed.
    private static async Task<int> ShortBodyAsync(int port, string method, string path, byte[] body)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, port);
        var stream = tcp.GetStream();
        // Promises 50 bytes more than the body has, then sends only half of it: a 200-byte body is
        // announced as 250 and 100 bytes go out.
        var head = $"{method} {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nContent-Length: {body.Length + 50}\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body.AsMemory(0, body.Length / 2));
        // Closes only the sending side, so the server sees the body end early while its answer can
        // still be read.
        tcp.Client.Shutdown(SocketShutdown.Send);
        string answer;
        try
        {
            answer = await new StreamReader(stream).ReadToEndAsync();
        }
        catch (IOException)
        {
            // Dropped without an answer: allowed, the server owes a client that broke off nothing.
            return 0;
        }
        // In "HTTP/1.1 400 Bad Request" the status sits at characters 9 to 11, so a shorter or
        // different answer counts as 0.
        return answer.Length >= 12 && int.TryParse(answer.AsSpan(9, 3), CultureInfo.InvariantCulture, out var status) ? status : 0;
    }

    private static async Task<ConcurrentDictionary<string, int>> FuzzSocketsAsync(string url, int seed)
    {
        var kinds = new ConcurrentDictionary<string, int>();
        using var client = new HostileClient(url, 40);
        await Task.WhenAll(Enumerable.Range(0, 8).Select(async lane =>
        {
            // This Random also decides on signing in and on the pauses, so a lane's later cases
            // depend on when the server closed its sockets.
            var random = new Random(seed * 100 + lane);
            var cases = new SocketCases(random);
            var path = lane % 2 == 0 ? "/realtime" : "/chat";
            var (_, player, token) = await client.GuestAsync();
            ClientWebSocket? socket = null;
            for (var i = lane; i < SocketMessages; i += 8)
            {
                // A socket serves case after case until it is no longer open; the pattern also
                // matches null, which covers the first round.
                if (socket is not { State: WebSocketState.Open })
                {
                    socket?.Dispose();
                    socket = new ClientWebSocket();
                    await socket.ConnectAsync(new Uri(url.Replace("http", "ws", StringComparison.Ordinal) + path), CancellationToken.None);
                    // Runs beside the sends without being awaited. A close from the server is
                    // noticed only by receiving, so without this the state would stay Open and the
                    // check above would not see it.
                    _ = DrainAsync(socket);
                    // About one socket in three skips signing in, so its generated messages reach
                    // the server unauthenticated.
                    if (random.Next(3) > 0)
                    {
                        await socket.SendAsync(Encoding.UTF8.GetBytes(RawSocket.Auth(player, player, token)), WebSocketMessageType.Text, true, CancellationToken.None);
                    }
                }
                var (kind, payload, text, fragments) = cases.Next(player);
                kinds.AddOrUpdate(kind, 1, (_, n) => n + 1);
                try
                {
                    // Rounding down may give one piece more than asked: 10 bytes in 3 fragments go
                    // as 3, 3, 3 and 1. The minimum of 1 keeps the loop moving when the payload is
                    // shorter than the fragment count.
                    var step = Math.Max(1, payload.Length / fragments);
                    for (var at = 0; at < payload.Length; at += step)
                    {
                        var end = Math.Min(payload.Length, at + step);
                        // Only the last piece carries the end-of-message flag, so the server has
                        // to join them into one message.
                        await socket.SendAsync(payload.AsMemory(at, end - at), text ? WebSocketMessageType.Text : WebSocketMessageType.Binary, end == payload.Length, CancellationToken.None);
                    }
                }
                catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException)
                {
                    // The server closed this one; the next case opens another.
                }
                await Task.Delay(random.Next(0, 8));
            }
            socket?.Dispose();
        }));
        return kinds;
    }

    /// <summary>
    /// Reads and drops whatever the server sends, until it closes or the lane disposes the socket.
    /// Nobody awaits this task, so the errors expected from such an end are swallowed here.
    /// </summary>
    private static async Task DrainAsync(ClientWebSocket socket)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                if ((await socket.ReceiveAsync(buffer, CancellationToken.None)).MessageType == WebSocketMessageType.Close)
                {
                    return;
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    /// <summary>Two players in one room: one raises an event every 20 ms, the other checks each arrives, in order, soon.</summary>
    private sealed class CalmPair : IDisposable
    {
        private readonly CancellationTokenSource stop = new();
        private RawSocket sender = null!;
        private RawSocket receiver = null!;
        private Task<int> sending = null!;
        private Task<(int Events, TimeSpan Longest)> receiving = null!;
        /// <summary>
        /// The number of events the receiver must reach before it may finish. It starts at -1,
        /// which no count equals, so the receiver keeps going until StopAsync sets it.
        /// </summary>
        private int target = -1;

        /// <summary>
        /// Each step waits for the server's reply before the next, since the room must exist before
        /// the join. Events start only once both are in, so the receiver can insist on seeing
        /// number 0 first.
        /// </summary>
        public static async Task<CalmPair> StartAsync(string url)
        {
            var pair = new CalmPair();
            using var client = new HostileClient(url, 250);
            var (_, a, tokenA) = await client.GuestAsync();
            var (_, b, tokenB) = await client.GuestAsync();
            pair.sender = await RawSocket.ConnectAsync(url, "/realtime");
            pair.receiver = await RawSocket.ConnectAsync(url, "/realtime");
            await pair.sender.SendAsync(RawSocket.Auth(a, a, tokenA));
            await pair.sender.ReceiveOfTypeAsync("master");
            await pair.receiver.SendAsync(RawSocket.Auth(b, b, tokenB));
            await pair.receiver.ReceiveOfTypeAsync("master");
            var room = "calm-" + a;
            await pair.sender.SendAsync($$"""{"t":"create","name":"{{room}}","maxPlayers":2,"open":true,"visible":false}""");
            await pair.sender.ReceiveOfTypeAsync("joined");
            await pair.receiver.SendAsync($$"""{"t":"join","name":"{{room}}"}""");
            await pair.receiver.ReceiveOfTypeAsync("joined");
            pair.sending = pair.SendAsync();
            pair.receiving = pair.ReceiveAsync();
            return pair;
        }

        public async Task<(int Events, TimeSpan Longest)> StopAsync()
        {
            await stop.CancelAsync();
            // The sender has to finish first, because only then is the final count known. It also
            // means that the ping below cannot overlap one the sender task sends on the receiver's
            // socket.
            var sent = await sending;
            Volatile.Write(ref target, sent);
            // A pong wakes the receiver should every event be in already.
            await receiver.SendAsync("""{"t":"ping"}""");
            var (received, longest) = await receiving;
            Assert.Equal(sent, received);
            return (received, longest);
        }

        private async Task<int> SendAsync()
        {
            var i = 0;
            while (!stop.IsCancellationRequested)
            {
                // The increment comes after the value is written, so events are numbered from 0,
                // and i afterwards is the number sent, which is what the method returns.
                await sender.SendAsync($$"""{"t":"raise","c":51,"i":{{i++}}}""");
                if (i % 50 == 0)
                {
                    await receiver.SendAsync("""{"t":"ping"}""");
                }
                await Task.Delay(20);
            }
            return i;
        }

        /// <summary>
        /// Checks the target before each receive. Once it is set, one more message of whatever type
        /// is enough to end the loop if all events are in.
        /// </summary>
        private async Task<(int, TimeSpan)> ReceiveAsync()
        {
            var next = 0;
            var longest = TimeSpan.Zero;
            var last = Stopwatch.GetTimestamp();
            while (true)
            {
                if (next == Volatile.Read(ref target))
                {
                    return (next, longest);
                }
                var message = await receiver.ReceiveAsync();
                Assert.True(message is not null, $"the calm receiver was closed after {next} events: {receiver.CloseStatus} {receiver.CloseDescription}");
                // Pongs and other messages go back to the target check without touching the timer,
                // so they cannot hide a gap between events.
                if (message.Value.GetProperty("t").GetString() != "ev")
                {
                    continue;
                }
                // One comparison catches loss, repeats and wrong order: if event 5 went missing, 6
                // would arrive while 5 is expected.
                Assert.Equal(next, message.Value.GetProperty("i").GetInt32());
                next++;
                var gap = Stopwatch.GetElapsedTime(last);
                last = Stopwatch.GetTimestamp();
                longest = gap > longest ? gap : longest;
            }
        }

        public void Dispose()
        {
            stop.Dispose();
            // Dispose cannot await, so both sockets are left to close on their own.
            _ = sender.DisposeAsync();
            _ = receiver.DisposeAsync();
        }
    }
}
