/*
 * Measures the player-data API under a fixed request rate and then puts a bare /health endpoint
 * through the same schedule as a floor. Setup signs the players in and writes each record once.
 * OpenLoop then calls Send with a running number, first as an unrecorded warm-up and then as the
 * measured run. That number alone decides the acting player, the kind of request and the time
 * window a slow answer is reported under, so the parts must agree on it. The result is 0 when both
 * measured runs kept to their schedule, otherwise 1.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Dicewyn.Bench.Harness;
using Dicewyn.Protocol.Backend;

namespace Dicewyn.Bench.Scenarios;

/// <summary>
/// Player-record traffic: half reads of a random player's record, half writes of two keys of the own
/// record, at a fixed rate with sessions made beforehand (no password hashing on the measured path).
/// Options: --rate (2000/s), --duration (10 s), --warmup (3 s), --players (200), --write-percent (50),
/// --probe (the server's own /health instead, printed as backend-probe). The bare baseline runs the same schedule after.
/// </summary>
public sealed class BackendScenario : IBenchScenario
{
    /// <summary>
    /// Strictly longer answers are listed as slow. This feeds only the printed diagnosis, not the
    /// result.
    /// </summary>
    private static readonly TimeSpan SlowAfter = TimeSpan.FromMilliseconds(2);

    public string Name => "backend";

    public string Description => "user-data reads and writes at a fixed rate; prints rps, p50 and p99 beside a bare /health";

    public async Task<int> RunAsync(BenchContext context)
    {
        var rate = context.Number("rate", 2000);
        var duration = TimeSpan.FromSeconds(context.Number("duration", 10));
        var warmup = TimeSpan.FromSeconds(context.Number("warmup", 3));
        var playerCount = (int)context.Number("players", 200);
        var writePercent = (int)context.Number("write-percent", 50);
        var probe = context.Options.ContainsKey("probe");

        using var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = 512,
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
            UseProxy = false,
        };
        using var http = new HttpClient(handler) { BaseAddress = context.Server, Timeout = TimeSpan.FromSeconds(10) };

        Console.WriteLine($"Signing in {playerCount} players");
        var players = new List<(string Id, AuthenticationHeaderValue Auth)>();
        // Twenty sign-ins run at once and each group finishes before the next starts, so 200
        // players take 10 rounds.
        foreach (var chunk in Enumerable.Range(0, playerCount).Chunk(20))
        {
            var answers = await Task.WhenAll(chunk.Select(async _ =>
            {
                // A new Guid per player keeps the ids of separate runs apart.
                var response = await http.PostAsJsonAsync(BackendRoutes.LoginCustomId,
                    new CustomIdLoginMessage("bench-" + Guid.NewGuid(), true), BackendJson.Options, context.Cancel);
                // A refused sign-in throws here and ends the scenario before anything is measured.
                response.EnsureSuccessStatusCode();
                return (await response.Content.ReadFromJsonAsync<LoginAnswer>(BackendJson.Options, context.Cancel))!;
            }));
            players.AddRange(answers.Select(a => (a.PlayerId, new AuthenticationHeaderValue("Bearer", a.SessionToken))));
        }
        // Gives each record its Coins and GamesPlayed keys before the first read. The requests go
        // one after another, each with a new message, because HttpClient refuses to send the same
        // one twice.
        foreach (var (_, auth) in players)
        {
            using var seed = Write(auth, 0);
            (await http.SendAsync(seed, context.Cancel)).EnsureSuccessStatusCode();
        }

        async Task<bool> Send(int n)
        {
            // With 200 players and 50 percent writes, n = 230 is player 30 writing and n = 250 is
            // player 50 reading.
            var (_, auth) = players[n % players.Count];
            // The probe is decided first and carries no authorization. A read is signed by the
            // acting player, though the record it asks for is picked separately from n.
            using var request = probe ? new HttpRequestMessage(HttpMethod.Get, "/health") : IsWrite(n)
                ? Write(auth, n)
                : new HttpRequestMessage(HttpMethod.Get, BackendRoutes.PlayerDataOf(players[(n * 7919) % players.Count].Id)) { Headers = { Authorization = auth } };
            using var response = await http.SendAsync(request, context.Cancel);
            await response.Content.LoadIntoBufferAsync(context.Cancel);
            // An error status is handed to OpenLoop as false instead of being thrown.
            return response.IsSuccessStatusCode;
        }

        // Writes come in blocks: at 50 percent, numbers 0 to 49 of each hundred write and 50 to 99
        // read. Under --probe this is false for every n, so those latencies all land in the reads
        // recorder.
        bool IsWrite(int n) => !probe && n % 100 < writePercent;

        var name = probe ? "backend-probe" : "backend";
        Console.WriteLine($"Warming up for {warmup.TotalSeconds:0} s at {rate:0}/s");
        // Passing null as the recorder keeps the warm-up latencies out of the figures.
        await OpenLoop.RunAsync(rate, warmup, Send, null, "warmup", context.Cancel);

        Console.WriteLine($"Measuring for {duration.TotalSeconds:0} s at {rate:0}/s");
        var latencies = new LatencyRecorder();
        // Whether the slow answers are writes (one writer) or everything at once (a pause), and when they were due.
        var slow = new ConcurrentBag<int>();
        // Kept beside the combined recorder so that a slow p99 can be put down to one kind of
        // request.
        var writes = new LatencyRecorder();
        var reads = new LatencyRecorder();
        var run = await OpenLoop.RunAsync(rate, duration, Send, latencies, name, context.Cancel,
            (n, latency) =>
            {
                (IsWrite(n) ? writes : reads).Add(latency);
                if (latency > SlowAfter)
                {
                    slow.Add(n);
                }
            });
        // n / rate is the second a request was due, and times 100 gives its 10 ms window. At
        // 2000/s, n = 4321 was due at 2.1605 s, falls in window 216 and prints as 2160ms. The
        // eight fullest windows are kept.
        var windows = slow.GroupBy(n => (int)(n / rate * 100)).OrderByDescending(w => w.Count()).Take(8)
            .Select(w => string.Create(CultureInfo.InvariantCulture, $"{w.Key * 10}ms:{w.Count()}"));
        Console.WriteLine($"{name}: over {SlowAfter.TotalMilliseconds:0} ms: {slow.Count} answers, {slow.Count(IsWrite)} of them writes; " +
            $"the 10 ms windows (by due time) with most: {string.Join(' ', windows)}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: write_p99_ms={writes.PercentileMs(0.99):0.00} read_p99_ms={reads.PercentileMs(0.99):0.00}"));
        Console.WriteLine($"asked={run.Asked} sent={run.Sent} answered={run.Answered} failed={run.Failed} late={run.Late} window_s={run.Window.TotalSeconds:0.00}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"p90_ms={latencies.PercentileMs(0.90):0.00} p999_ms={latencies.PercentileMs(0.999):0.00} max_ms={latencies.PercentileMs(1):0.00}"));

        // The same schedule against a bare /health on the same cores, right after.
        using var bareHandler = new SocketsHttpHandler { MaxConnectionsPerServer = 512, PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5), UseProxy = false };
        // The baseline has its own handler with the same limits, so it starts with an empty
        // connection pool and shares none with the measured run.
        using var bare = new HttpClient(bareHandler) { BaseAddress = await context.Baseline.UrlAsync(), Timeout = TimeSpan.FromSeconds(10) };
        async Task<bool> Health(int _)
        {
            using var response = await bare.GetAsync("/health", context.Cancel);
            await response.Content.LoadIntoBufferAsync(context.Cancel);
            return response.IsSuccessStatusCode;
        }

        // The new pool gets the same warm-up as the first, so opening connections weighs equally
        // little on both sides.
        await OpenLoop.RunAsync(rate, warmup, Health, null, "baseline warmup", context.Cancel);
        var floor = new LatencyRecorder();
        var baseline = await OpenLoop.RunAsync(rate, duration, Health, floor, "baseline", context.Cancel);
        BaselineComparison.PrintBaseline(name, floor, baseline.Late, baseline.PerSecond);
        // The single & evaluates both checks, so the baseline is still checked when the main run
        // has already failed its own.
        var asAsked = run.RanAsAsked(name, rate) & baseline.RanAsAsked(name + " baseline", rate);
        Console.WriteLine("machine: " + Scenarios.Realtime.LocalServer.Machine());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scenario={name} rps={run.PerSecond:0} p50_ms={latencies.PercentileMs(0.50):0.00} p99_ms={latencies.PercentileMs(0.99):0.00} {BaselineComparison.Fields(latencies, floor, run.Late)}"));
        return asAsked ? 0 : 1;
    }

    /// <summary>
    /// Builds one write of both keys, with the numbers sent as JSON strings: n = 7 gives Coins
    /// "5007" and GamesPlayed "7". Since n differs between calls, a player's successive writes
    /// carry new values. The caller disposes the request, and its content with it.
    /// </summary>
    private static HttpRequestMessage Write(AuthenticationHeaderValue auth, int n)
    {
        var body = string.Create(CultureInfo.InvariantCulture, $"{{\"data\":{{\"Coins\":\"{5000 + n}\",\"GamesPlayed\":\"{n}\"}}}}");
        return new HttpRequestMessage(HttpMethod.Post, BackendRoutes.OwnData)
        {
            Headers = { Authorization = auth },
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
    }
}
