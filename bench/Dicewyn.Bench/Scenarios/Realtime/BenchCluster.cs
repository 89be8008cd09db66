using System.Globalization;
using Dicewyn.Launch;

namespace Dicewyn.Bench.Scenarios.Realtime;

/// <summary>
/// Server nodes of one cluster on this machine for scenarios that need more than one: a throw-away
/// redis-server for membership, one shared token key, each node on its own loopback ports and data folder,
/// all on the given cores (a taskset list; null: wherever this process runs).
/// </summary>
internal sealed class BenchCluster : IAsyncDisposable
{
    private readonly TempDirectory folder;
    private readonly RedisInstance redis;
    private readonly List<ServerProcess> nodes;

    private BenchCluster(TempDirectory folder, RedisInstance redis, List<ServerProcess> nodes)
    {
        this.folder = folder;
        this.redis = redis;
        this.nodes = nodes;
        Urls = [.. nodes.Select(n => new Uri(n.Url))];
    }

    public IReadOnlyList<Uri> Urls { get; }

    /// <summary>Writes everything each node printed to node0.log, node1.log, ... in a new folder, whose path it returns.</summary>
    public string SaveOutput()
    {
        var logs = Directory.CreateTempSubdirectory("dicewyn-bench-cluster-logs-").FullName;
        for (var i = 0; i < nodes.Count; i++)
        {
            File.WriteAllLines(Path.Combine(logs, $"node{i}.log"), nodes[i].Process.Output);
        }

        return logs;
    }

    /// <summary>
    /// The first <paramref name="perNode"/> warnings and failures each node logged, the game's own before the
    /// cluster runtime's, with the two lines after each (its message and exception).
    /// </summary>
    public IEnumerable<string> Complaints(int perNode) => nodes.SelectMany((node, i) =>
    {
        var lines = node.Process.Output;
        return Enumerable.Range(0, lines.Count)
            .Where(k => lines[k].StartsWith("warn:", StringComparison.Ordinal) || lines[k].StartsWith("fail:", StringComparison.Ordinal))
            .OrderBy(k => lines[k].Contains(" Dicewyn.", StringComparison.Ordinal) ? 0 : 1)
            .Take(perNode)
            .Select(k => $"node {i}: {string.Join(' ', lines.Skip(k).Take(3).Select(l => l.Trim()))}");
    });

    public static async Task<BenchCluster> StartAsync(int count, string? cores, CancellationToken cancel)
    {
        if (ExternalTool.Find("redis-server") is null)
        {
            throw new InvalidOperationException("--nodes needs redis-server (Debian package redis-server)");
        }

        var redis = await RedisInstance.StartAsync();
        var folder = new TempDirectory("dicewyn-bench-cluster");
        var key = Path.Combine(folder.Path, "token.key");
        var nodes = new List<ServerProcess>();
        for (var i = 0; i < count; i++)
        {
            var node = await ServerProcess.StartAsync(
                dataDir: Path.Combine(folder.Path, "node" + i.ToString(CultureInfo.InvariantCulture)),
                extraArguments:
                [
                    "--token-key-file", key, "--rate-limits", "off", "--cluster", "redis", "--redis", redis.Endpoint,
                    "--silo-port", ServerProcess.AnyFreePort,
                    "--gateway-port", ServerProcess.AnyFreePort,
                ],
                cores: cores);
            nodes.Add(node);
            Console.WriteLine($"cluster: node {i} at {node.Url}");

            // The first node writes the key; the others read it.
            cancel.ThrowIfCancellationRequested();
        }

        return new BenchCluster(folder, redis, nodes);
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var node in nodes)
        {
            await node.DisposeAsync();
        }

        redis.Dispose();
        folder.Dispose();
    }
}
