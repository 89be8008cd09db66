using System.Globalization;
using Dicewyn.Testing;

namespace Dicewyn.Bench.Scenarios.Realtime;

/// <summary>
/// Server nodes of one cluster on this machine for scenarios that need more than one: a throw-away
/// redis-server for membership, one shared token key, each node on its own loopback ports and data folder.
/// </summary>
internal sealed class BenchCluster : IAsyncDisposable
{
    private readonly TempDirectory folder;
    private readonly LaunchedProcess redis;
    private readonly List<LaunchedProcess> nodes;

    private BenchCluster(TempDirectory folder, LaunchedProcess redis, List<LaunchedProcess> nodes, IReadOnlyList<Uri> urls)
    {
        this.folder = folder;
        this.redis = redis;
        this.nodes = nodes;
        Urls = urls;
    }

    public IReadOnlyList<Uri> Urls { get; }

    public static async Task<BenchCluster> StartAsync(int count, CancellationToken cancel)
    {
        var redisServer = ExternalTool.Find("redis-server") ?? throw new InvalidOperationException("--nodes needs redis-server (Debian package redis-server)");
        var folder = new TempDirectory("dicewyn-bench-cluster");
        var redisPort = FreePort.Next();
        var redis = LaunchedProcess.Start(redisServer,
            ["--port", redisPort.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", folder.Path]);
        await redis.WaitForLineAsync(l => l.Contains("Ready to accept connections", StringComparison.Ordinal), TimeSpan.FromSeconds(30));
        var dll = Path.Combine(AppContext.BaseDirectory, "Dicewyn.Server.dll");
        var key = Path.Combine(folder.Path, "token.key");
        var nodes = new List<LaunchedProcess>();
        var urls = new List<Uri>();
        for (var i = 0; i < count; i++)
        {
            var url = $"http://127.0.0.1:{FreePort.Next()}";
            var data = Path.Combine(folder.Path, "node" + i.ToString(CultureInfo.InvariantCulture));
            var node = LaunchedProcess.Start("dotnet",
            [
                dll, "--urls", url, "--data-dir", data, "--token-key-file", key, "--rate-limits", "off",
                "--cluster", "redis", "--redis", $"127.0.0.1:{redisPort}",
                "--silo-port", FreePort.Next().ToString(CultureInfo.InvariantCulture),
                "--gateway-port", FreePort.Next().ToString(CultureInfo.InvariantCulture),
            ], workingDirectory: AppContext.BaseDirectory);
            nodes.Add(node);
            await node.WaitForLineAsync(l => l.StartsWith("Dicewyn server listening on ", StringComparison.Ordinal), TimeSpan.FromSeconds(60));
            urls.Add(new Uri(url));
            Console.WriteLine($"cluster: node {i} at {url}");

            // The first node writes the key; the others read it.
            cancel.ThrowIfCancellationRequested();
        }

        return new BenchCluster(folder, redis, nodes, urls);
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var node in nodes)
        {
            await node.StopAsync(TimeSpan.FromSeconds(15));
            node.Dispose();
        }

        redis.Kill();
        redis.Dispose();
        folder.Dispose();
    }
}
