using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Http.Json;
using Dicewyn.Bench.Harness;
using Dicewyn.Launch;
using Dicewyn.Protocol.Backend;

namespace Dicewyn.Bench.Scenarios;

/// <summary>
/// A hostile client floods Argon2 sign-ins and registrations from 20 loopback addresses (127.0.0.2 to .21)
/// while legitimate players sign in with the right password from 127.0.0.200 to .239 in turn at a fixed rate, and /health
/// is probed beside it. Runs on a server of its own with the default limits (the harness's server has them
/// off). Latency runs from each sign-in's due time. The baseline is the same legitimate sign-in on the idle
/// server just before the flood. The flood is open loop at --flood-rate requests a second over all addresses (the
/// default 200/s is four times what the hashing of this machine clears), so it floods the hashing, not the HTTP
/// stack. Options: --rate (1 sign-in/s, a person trying again and again), --duration (30 s), --attackers (20), --flood-rate (200/s).
/// </summary>
public sealed class SignInFloodScenario : IBenchScenario
{
    public string Name => "signin-flood";

    public string Description => "legitimate e-mail sign-ins during an Argon2 flood from 20 addresses; prints legit p99 beside an idle baseline";

    public async Task<int> RunAsync(BenchContext context)
    {
        var rate = context.Number("rate", 1);
        var duration = TimeSpan.FromSeconds(context.Number("duration", 30));
        var attackers = (int)context.Number("attackers", 20);
        var floodRate = context.Number("flood-rate", 200);

        await using var server = await ServerProcess.StartAsync();
        Console.WriteLine($"signin-flood: own server at {server.Url} with the default limits");
        // Legitimate players are many people, each signing in now and then: one of 40 addresses in turn.
        var legitClients = Enumerable.Range(0, 40).Select(i => Client(server.Url, (byte)(200 + i))).ToArray();
        var legit = legitClients[0];
        var email = $"legit{Guid.NewGuid():N}@example.com";
        (await legit.PostAsJsonAsync(BackendRoutes.Register, new RegisterMessage(email, "the-right-one"), BackendJson.Options, context.Cancel)).EnsureSuccessStatusCode();
        var legitAnswers = new ConcurrentDictionary<int, int>();
        async Task<bool> SignIn(int n)
        {
            using var answer = await legitClients[n % legitClients.Length].PostAsJsonAsync(BackendRoutes.LoginEmail, new EmailLoginMessage(email, "the-right-one"), BackendJson.Options, context.Cancel);
            legitAnswers.AddOrUpdate((int)answer.StatusCode, 1, (_, n) => n + 1);
            return answer.IsSuccessStatusCode;
        }

        var baseline = new LatencyRecorder();
        var idle = await OpenLoop.RunAsync(rate, TimeSpan.FromSeconds(10), SignIn, baseline, "baseline", context.Cancel);

        using var stopFlood = CancellationTokenSource.CreateLinkedTokenSource(context.Cancel);
        var outcomes = new ConcurrentDictionary<int, int>();
        var flood = Enumerable.Range(0, attackers).Select(a => FloodAsync(server.Url, (byte)(2 + a), floodRate / attackers, outcomes, stopFlood.Token)).ToArray();
        await Task.Delay(500, context.Cancel);

        var signIns = new LatencyRecorder();
        var health = new LatencyRecorder();
        using var probe = Client(server.Url, 201);
        var healthRun = OpenLoop.RunAsync(20, duration, async _ => (await probe.GetAsync("/health", context.Cancel)).IsSuccessStatusCode, health, "health", context.Cancel);
        var flooded = await OpenLoop.RunAsync(rate, duration, SignIn, signIns, "legit", context.Cancel);
        var healthResult = await healthRun;
        await stopFlood.CancelAsync();
        await Task.WhenAll(flood);

        var p99 = signIns.PercentileMs(0.99);
        var baseP99 = baseline.PercentileMs(0.99);
        Console.WriteLine("signin-flood: what limits the figure: the hashing runs on half the cores and a legitimate check waits for the next free one; "
            + "Argon2 takes a core for tens of milliseconds, so p99 moves with the machine's other load");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scenario=signin-flood attackers={attackers} attack_answers={Join(outcomes)} legit={flooded.Sent} legit_answers={Join(legitAnswers)} legit_failed={flooded.Failed} baseline_failed={idle.Failed}/{idle.Sent} "
            + $"legit_p50_ms={signIns.PercentileMs(0.5):0.0} legit_p99_ms={p99:0.0} health_p99_ms={health.PercentileMs(0.99):0.0} "
            + $"baseline_p99_ms={baseP99:0.0} ratio_p99={p99 / baseP99:0.00} late={flooded.Late + idle.Late + healthResult.Late} target_p99_ms=500 met={p99 < 500}"));
        foreach (var client in legitClients)
        {
            client.Dispose();
        }
        // A figure, not a verdict: the run fails only when it could not run as asked.
        return flooded.RanAsAsked("legit", rate) && idle.RanAsAsked("baseline", rate) ? 0 : 1;
    }

    private static string Join(ConcurrentDictionary<int, int> counts) =>
        string.Join(',', counts.OrderBy(c => c.Key).Select(c => $"{c.Key}:{c.Value}"));

    // Wrong passwords for made-up accounts and registrations, each a hash when let through, sent when due whatever the answers do.
    private static async Task FloodAsync(string url, byte source, double rate, ConcurrentDictionary<int, int> outcomes, CancellationToken stop)
    {
        using var client = Client(url, source);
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
            sent.Add(OneAsync(client, $"x{source}-{i}-{Guid.NewGuid():N}@example.com", i % 2 == 0, outcomes, stop));
        }
        await Task.WhenAll(sent);
    }

    private static async Task OneAsync(HttpClient client, string address, bool login, ConcurrentDictionary<int, int> outcomes, CancellationToken stop)
    {
        try
        {
            using var answer = login
                ? await client.PostAsJsonAsync(BackendRoutes.LoginEmail, new EmailLoginMessage(address, "guess"), BackendJson.Options, stop)
                : await client.PostAsJsonAsync(BackendRoutes.Register, new RegisterMessage(address, "password1"), BackendJson.Options, stop);
            outcomes.AddOrUpdate((int)answer.StatusCode, 1, (_, n) => n + 1);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            outcomes.AddOrUpdate(0, 1, (_, n) => n + 1);
        }
    }

    private static HttpClient Client(string url, byte source) =>
        new(LoopbackSource.Handler(source, 64)) { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(30) };
}
