/*
 * Turns the command line into one scenario run and returns its exit code, or 2 for a usage error.
 * Options are parsed first, then either the given server is used or one is started, and everything
 * the scenario needs is handed over in a BenchContext. Processes started here are held by await
 * using, so they are stopped when the scenario ends or throws.
 */
using Dicewyn.Bench.Baseline;
using Dicewyn.Launch;

namespace Dicewyn.Bench.Harness;

/// <summary>
/// <c>Dicewyn.Bench SCENARIO [--server URL] [--no-split] [--name value ...]</c>. Without --server it starts its own
/// server on a free loopback port with a fresh data folder, on half of the cores, and stops it afterwards.
/// </summary>
public static class BenchRunner
{
    public static async Task<int> RunAsync(string[] args)
    {
        if (args.Length == 0 || !ScenarioRegistry.All.TryGetValue(args[0], out var scenario))
        {
            Console.Error.WriteLine("Usage: Dicewyn.Bench SCENARIO [--server URL] [--option value ...]");
            foreach (var known in ScenarioRegistry.All.Values.OrderBy(s => s.Name, StringComparer.Ordinal))
            {
                Console.Error.WriteLine($"  {known.Name,-12} {known.Description}");
            }
            return 2;
        }
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 1; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal))
            {
                Console.Error.WriteLine($"Unexpected argument '{args[i]}'");
                return 2;
            }
            // An option followed by another option, or by nothing, is "true": "--no-split --rate
            // 500" gives no-split "true" and rate "500". The ++i steps over a value just taken,
            // and a repeated option keeps its last value.
            options[args[i][2..]] = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "true";
        }

        using var cancel = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Keeps Ctrl+C from ending the process at once, so the scenario can see the token and
            // the started processes are still disposed.
            e.Cancel = true;
            cancel.Cancel();
        };

        if (options.TryGetValue("server", out var url) || !scenario.NeedsServer)
        {
            // No core split is made on this path, so the baseline runs unpinned too.
            await using var unpinned = new BaselineHost(null);
            return await scenario.RunAsync(new BenchContext(new Uri(url ?? "http://127.0.0.1:1"), options, unpinned, cancel.Token));
        }

        List<string> storeArguments = options.TryGetValue("store-args", out var storeArgs)
            ? [.. storeArgs.Split(' ', StringSplitOptions.RemoveEmptyEntries)]
            : [];
        string? serverCoreList = null;
        var split = options.ContainsKey("no-split") ? null : CoreSplit.Plan();
        // Matches only when Plan returned a split. Eight cores 0 to 7 give the server 0-3 and the
        // bench 4-7; of five, the server gets three.
        if (split is var (serverCores, benchCores))
        {
            serverCoreList = CoreSplit.List(serverCores);
            CoreSplit.PinThisProcess(benchCores);
            Console.WriteLine($"cores: server {serverCoreList}, bench {CoreSplit.List(benchCores)} (--no-split shares them)");
        }

        // Load comes from few addresses and reuses accounts; the limits that stop one hostile client would stop the bench.
        await using var server = await ServerProcess.StartAsync(extraArguments: ["--rate-limits", "off", .. storeArguments], cores: serverCoreList);
        Console.WriteLine($"Started a server at {server.Url} with data in {server.DataDir}");
        // Gets the same core list as the server; being declared later, it is disposed first.
        await using var baseline = new BaselineHost(serverCoreList);
        return await scenario.RunAsync(new BenchContext(new Uri(server.Url), options, baseline, cancel.Token) { ServerProcess = server.Process });
    }
}
