using System.Globalization;
using Dicewyn.Bench.Harness;
using Dicewyn.Launch;

namespace Dicewyn.Bench.Scenarios.Realtime;

/// <summary>
/// Idle authenticated room sockets held at once, and the server's resident memory per socket. One
/// process may only hold as many sockets as its open-file limit allows, so the sockets live in worker
/// processes (--per-process each), and with --nodes 2 or more the scenario starts its own cluster of that
/// many server nodes on a throw-away Redis and spreads the sockets over them.
/// Options: --connections (20000), --nodes (2 from 18,000 sockets on, else 1: the harness's server),
/// --per-process (7000), --users (100 per worker), --hold (10 s).
/// </summary>
public sealed class ConnectionsScenario : IBenchScenario
{
    public string Name => "connections";

    public string Description => "idle authenticated room sockets held; prints connections and KB of server memory per connection";

    public async Task<int> RunAsync(BenchContext context)
    {
        var count = (int)context.Number("connections", 20000);
        // One process holds at most its open-file limit of sockets (20,000 here, less what the server
        // itself keeps open), so beyond that the sockets go to a cluster of two nodes on this machine.
        var nodes = (int)context.Number("nodes", count >= 18000 && !context.Options.ContainsKey("server") ? 2 : 1);
        var perProcess = (int)context.Number("per-process", 7000);
        var users = (int)context.Number("users", 100);
        var hold = TimeSpan.FromSeconds(context.Number("hold", 10));

        await using var cluster = nodes > 1 ? await BenchCluster.StartAsync(nodes, context.Cancel) : null;
        var servers = cluster?.Urls ?? [context.Server];
        var pids = servers.Select(s => LocalServer.FindPid(s.Port)).OfType<int>().ToArray();
        foreach (var pid in pids)
        {
            Console.WriteLine($"connections: server pid {pid}, open-file limit {LocalServer.RaiseOpenFiles(pid, (ulong)(count / servers.Count) + 2000)}");
        }

        using var folder = new TempDirectory("dicewyn-bench-go");
        var go = Path.Combine(folder.Path, "go");
        var parts = (count + perProcess - 1) / perProcess;
        var dll = Path.Combine(AppContext.BaseDirectory, "Dicewyn.Bench.dll");
        var workers = new List<LaunchedProcess>();
        try
        {
            for (var k = 0; k < parts; k++)
            {
                var share = (count / parts) + (k < count % parts ? 1 : 0);
                workers.Add(LaunchedProcess.Start("dotnet",
                [
                    dll, "connections-part", "--server", servers[0].ToString(),
                    "--servers", string.Join(',', servers), "--connections", share.ToString(CultureInfo.InvariantCulture),
                    "--users", users.ToString(CultureInfo.InvariantCulture), "--source", (10 + k).ToString(CultureInfo.InvariantCulture), "--go", go,
                ]));
            }

            foreach (var worker in workers)
            {
                await worker.WaitForLineAsync(l => l == "signed in", TimeSpan.FromMinutes(3));
            }

            await Task.Delay(TimeSpan.FromSeconds(2), context.Cancel);
            var before = pids.Sum(LocalServer.ResidentKb);
            await File.WriteAllTextAsync(go, "go", context.Cancel);
            var held = 0;
            var failed = 0;
            foreach (var worker in workers)
            {
                var line = await worker.WaitForLineAsync(l => l.StartsWith("held ", StringComparison.Ordinal), TimeSpan.FromMinutes(4));
                var fields = line.Split(' ');
                held += int.Parse(fields[1], CultureInfo.InvariantCulture);
                failed += int.Parse(fields[3], CultureInfo.InvariantCulture);
            }

            Console.WriteLine($"connections: {held} authenticated ({failed} failed) on {servers.Count} node(s) from {parts} processes; holding {hold.TotalSeconds:0}s");
            await Task.Delay(hold, context.Cancel);
            var after = pids.Sum(LocalServer.ResidentKb);
            var stillThere = workers.Count(w => !w.HasExited);
            Console.WriteLine($"connections: server resident memory {before / 1024.0:0.0} MB before, {after / 1024.0:0.0} MB holding; {stillThere}/{parts} workers alive");
            var perConnection = held > 0 && pids.Length == servers.Count ? (after - before) / (double)held : double.NaN;
            Console.WriteLine("machine: " + LocalServer.Machine());
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scenario=connections connections={held} kb_per_connection={perConnection:0.00}"));
            return failed == 0 && stillThere == parts ? 0 : 1;
        }
        finally
        {
            foreach (var worker in workers)
            {
                worker.Kill();
                worker.Dispose();
            }
        }
    }
}
