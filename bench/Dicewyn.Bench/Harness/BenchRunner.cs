using Dicewyn.Testing;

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
            options[args[i][2..]] = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "true";
        }

        using var cancel = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            cancel.Cancel();
        };

        if (options.TryGetValue("server", out var url))
        {
            return await scenario.RunAsync(new BenchContext(new Uri(url), options, cancel.Token));
        }

        using var dataDir = new TempDirectory("dicewyn-bench");
        var serverUrl = $"http://127.0.0.1:{FreePort.Next()}";
        var dll = Path.Combine(AppContext.BaseDirectory, "Dicewyn.Server.dll");
        // Load comes from few addresses and reuses accounts; the limits that stop one hostile client would stop the bench.
        List<string> serverArgs = [dll, "--urls", serverUrl, "--data-dir", dataDir.Path, "--stop-when-stdin-closes", "--rate-limits", "off"];
        if (options.TryGetValue("store-args", out var storeArgs))
        {
            serverArgs.AddRange(storeArgs.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        }
        var command = "dotnet";
        var split = options.ContainsKey("no-split") ? null : CoreSplit.Plan();
        if (split is var (serverCores, benchCores))
        {
            serverArgs.InsertRange(0, ["-c", CoreSplit.List(serverCores), "dotnet"]);
            command = "taskset";
            CoreSplit.PinThisProcess(benchCores);
            Console.WriteLine($"cores: server {CoreSplit.List(serverCores)}, bench {CoreSplit.List(benchCores)} (--no-split shares them)");
        }

        Console.WriteLine($"Starting a server at {serverUrl} with data in {dataDir.Path}");
        using var server = LaunchedProcess.Start(command, serverArgs, workingDirectory: AppContext.BaseDirectory, keepStdinOpen: true);
        try
        {
            await server.WaitForLineAsync(line => line.StartsWith("Dicewyn server listening on ", StringComparison.Ordinal), TimeSpan.FromSeconds(60));
            return await scenario.RunAsync(new BenchContext(new Uri(serverUrl), options, cancel.Token));
        }
        finally
        {
            await server.StopAsync(TimeSpan.FromSeconds(15));
        }
    }
}
