using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using Dicewyn.Bench.Harness;
using Dicewyn.Launch;
using Dicewyn.Protocol.Backend;

namespace Dicewyn.Bench.Scenarios;

/// <summary>
/// A hostile client floods Argon2 sign-ins and registrations from --attackers loopback addresses (127.0.0.2 and up)
/// while legitimate players, each with an account and an address of their own (127.0.1.1 and up), sign in with
/// the right password in turn at a fixed rate. The same schedule runs first on the idle server (the bare
/// baseline), then with the flood starting at the same moment as the legitimate schedule, so the flood's first
/// seconds, when every attacking address is new, are measured too; /health is probed beside it. The server is
/// one of its own with the default limits, on one half of the cores while the bench keeps the other.
/// Latency runs from each sign-in's due time. The run fails (exit 1) when the legitimate p99 misses 500 ms
/// or when it could not run as asked. Options: --rate (legitimate sign-ins a second, 4), --duration (s per
/// phase, 90), --players (100), --attackers (20), --flood-rate (requests a second over all attackers, 200).
/// </summary>
public sealed class SignInFloodScenario : IBenchScenario
{
    private const double TargetP99Ms = 500;
    private const string Password = "the-right-one";

    public string Name => "signin-flood";

    public string Description => "legitimate e-mail sign-ins during an Argon2 flood from 20 addresses; legit p99 beside the same schedule on the idle server";

    public bool NeedsServer => false;

    public async Task<int> RunAsync(BenchContext context)
    {
        var rate = context.Number("rate", 4);
        var duration = TimeSpan.FromSeconds(context.Number("duration", 90));
        var players = Math.Clamp((int)context.Number("players", 100), 1, 250);
        var attackers = Math.Clamp((int)context.Number("attackers", 20), 1, 150);
        var floodRate = context.Number("flood-rate", 200);

        string? serverCores = null;
        if (CoreSplit.Plan() is var (server, bench))
        {
            serverCores = CoreSplit.List(server);
            CoreSplit.PinThisProcess(bench);
            Console.WriteLine($"cores: server {serverCores} (hashing on half of them), bench {CoreSplit.List(bench)}");
        }
        await using var host = await ServerProcess.StartAsync(cores: serverCores);
        Console.WriteLine($"signin-flood: own server at {host.Url} with the default limits");

        var clients = Enumerable.Range(1, players).Select(i => Client(host.Url, new IPAddress([127, 0, 1, (byte)i]))).ToArray();
        var emails = Enumerable.Range(0, players).Select(_ => $"legit{Guid.NewGuid():N}@example.com").ToArray();
        // A few at a time, as the queue takes them; each player registers from its own address.
        using (var few = new SemaphoreSlim(2))
        {
            await Task.WhenAll(Enumerable.Range(0, players).Select(async i =>
            {
                await few.WaitAsync(context.Cancel);
                try
                {
                    using var answer = await clients[i].PostAsJsonAsync(BackendRoutes.Register, new RegisterMessage(emails[i], Password), BackendJson.Options, context.Cancel);
                    answer.EnsureSuccessStatusCode();
                }
                finally
                {
                    few.Release();
                }
            }));
        }
        Console.WriteLine($"signin-flood: {players} players registered; {rate}/s sign-ins, {duration.TotalSeconds:0} s idle, then {duration.TotalSeconds:0} s under the flood");

        var legitAnswers = new ConcurrentDictionary<int, int>();
        async Task<bool> SignIn(int n)
        {
            var player = n % players;
            using var answer = await clients[player].PostAsJsonAsync(BackendRoutes.LoginEmail, new EmailLoginMessage(emails[player], Password), BackendJson.Options, context.Cancel);
            legitAnswers.AddOrUpdate((int)answer.StatusCode, 1, (_, c) => c + 1);
            return answer.IsSuccessStatusCode;
        }

        var baseline = new LatencyRecorder();
        var idle = await OpenLoop.RunAsync(rate, duration, SignIn, baseline, "baseline", context.Cancel);

        using var stopFlood = CancellationTokenSource.CreateLinkedTokenSource(context.Cancel);
        var flood = new FloodCounts();
        var floodClock = System.Diagnostics.Stopwatch.StartNew();
        var floodRuns = Enumerable.Range(0, attackers).Select(a => FloodAsync(host.Url, (byte)(2 + a), floodRate / attackers, flood, stopFlood.Token)).ToArray();

        var signIns = new LatencyRecorder();
        var health = new LatencyRecorder();
        var each = new ConcurrentBag<(int N, TimeSpan Latency)>();
        using var probe = Client(host.Url, IPAddress.Loopback);
        var healthRun = OpenLoop.RunAsync(20, duration, async _ => (await probe.GetAsync("/health", context.Cancel)).IsSuccessStatusCode, health, "health", context.Cancel);
        var flooded = await OpenLoop.RunAsync(rate, duration, SignIn, signIns, "legit", context.Cancel, (n, latency) => each.Add((n, latency)));
        var healthResult = await healthRun;
        var floodSeconds = floodClock.Elapsed.TotalSeconds;
        await stopFlood.CancelAsync();
        await Task.WhenAll(floodRuns);

        var p99 = signIns.PercentileMs(0.99);
        var baseP50 = baseline.PercentileMs(0.5);
        var baseP99 = baseline.PercentileMs(0.99);
        var met = p99 < TargetP99Ms;
        var slowest = string.Join(", ", each.OrderByDescending(e => e.Latency).Take(5)
            .Select(e => string.Create(CultureInfo.InvariantCulture, $"{e.Latency.TotalMilliseconds:0} ms due at {e.N / rate:0.0} s")));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"signin-flood: flood sent {flood.Sent} in {floodSeconds:0.0} s ({flood.Sent / floodSeconds:0}/s of the {floodRate:0}/s asked): "
            + $"{flood.Hashed} hashed ({flood.Hashed / floodSeconds:0.0}/s), {flood.Of(429)} refused by the address limits before any hash, "
            + $"{flood.Of(503)} shed by the hashing queue, {flood.Other} other; answers {flood.Answers}"));
        Console.WriteLine($"signin-flood: slowest legitimate sign-ins (flood from 0 s): {slowest}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"signin-flood: what limits the figure: one sign-in's Argon2 check, about {baseP50:0} ms here (the idle p50), times the checks it waits for: "
            + $"the one a hashing thread is on when it arrives, other players' checks arriving with it, and in the flood's first moment the first "
            + $"check of each new attacking address; legit p99 = {p99 / baseP50:0.0} idle p50s. The hashing threads share the server's cores with "
            + $"whatever else runs on them, so a loaded machine moves the figure"));
        foreach (var client in clients)
        {
            client.Dispose();
        }
        if (baseP99 >= TargetP99Ms)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"signin-flood: the idle server misses the target too (p99 {baseP99:0} ms): this run measures the machine's other load as much as the flood"));
        }
        if (!met)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"signin-flood: target missed: legit p99 {p99:0} ms, not under {TargetP99Ms:0} ms"));
        }
        var ranAsAsked = flooded.RanAsAsked("legit", rate) & idle.RanAsAsked("baseline", rate) & healthResult.RanAsAsked("health", 20);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scenario=signin-flood rate={rate} players={players} attackers={attackers} flood_per_s={flood.Sent / floodSeconds:0} flood_hashed={flood.Hashed} "
            + $"flood_refused={flood.Of(429)} flood_shed={flood.Of(503)} legit={flooded.Sent} legit_answers={Join(legitAnswers)} legit_failed={flooded.Failed} "
            + $"baseline_failed={idle.Failed}/{idle.Sent} legit_p50_ms={signIns.PercentileMs(0.5):0.0} legit_p99_ms={p99:0.0} legit_max_ms={signIns.PercentileMs(1):0.0} "
            + $"health_p99_ms={health.PercentileMs(0.99):0.0} baseline_p50_ms={baseP50:0.0} baseline_p99_ms={baseP99:0.0} ratio_p99={p99 / baseP99:0.00} "
            + $"late={flooded.Late + idle.Late + healthResult.Late} target_p99_ms={TargetP99Ms:0} met={met}"));
        return met && ranAsAsked ? 0 : 1;
    }

    private static string Join(ConcurrentDictionary<int, int> counts) =>
        string.Join(',', counts.OrderBy(c => c.Key).Select(c => $"{c.Key}:{c.Value}"));

    // Wrong passwords for made-up accounts and registrations, each a hash when let through, sent when due whatever the answers do.
    private static async Task FloodAsync(string url, byte source, double rate, FloodCounts counts, CancellationToken stop)
    {
        using var client = Client(url, new IPAddress([127, 0, 0, source]));
        var sent = new List<Task>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; !stop.IsCancellationRequested; i++)
        {
            var wait = TimeSpan.FromSeconds(i / rate) - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                try
                {
                    await Task.Delay(wait, stop);
                }
                catch (OperationCanceledException)
                {
                    break;
                }
            }
            counts.CountSent();
            sent.Add(OneAsync(client, $"x{source}-{i}-{Guid.NewGuid():N}@example.com", i % 2 == 0, counts, stop));
        }
        await Task.WhenAll(sent);
    }

    private static async Task OneAsync(HttpClient client, string address, bool login, FloodCounts counts, CancellationToken stop)
    {
        try
        {
            using var answer = login
                ? await client.PostAsJsonAsync(BackendRoutes.LoginEmail, new EmailLoginMessage(address, "guess"), BackendJson.Options, stop)
                : await client.PostAsJsonAsync(BackendRoutes.Register, new RegisterMessage(address, "password1"), BackendJson.Options, stop);
            counts.Answered((int)answer.StatusCode);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            // Still on its way when the flood stopped, or the connection failed.
            counts.Answered(0);
        }
    }

    private static HttpClient Client(string url, IPAddress source) =>
        new(LoopbackSource.Handler(source, 64)) { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>What the flood sent and how each was answered: 200, 401 and 409 cost a hash; 429 and 503 were turned away first.</summary>
    private sealed class FloodCounts
    {
        private readonly ConcurrentDictionary<int, int> answers = new();
        private int sent;

        public int Sent => Volatile.Read(ref sent);

        public int Hashed => Of(200) + Of(401) + Of(409);

        public int Other => answers.Where(a => a.Key is not (200 or 401 or 409 or 429 or 503)).Sum(a => a.Value);

        public string Answers => Join(answers);

        public int Of(int status) => answers.GetValueOrDefault(status);

        public void CountSent() => Interlocked.Increment(ref sent);

        public void Answered(int status) => answers.AddOrUpdate(status, 1, (_, n) => n + 1);
    }
}
