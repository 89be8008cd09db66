namespace Dicewyn.Launch;

/// <summary>
/// A throw-away redis-server from Debian's package on a free loopback port, in memory only (no snapshot,
/// no append-only file), ended on dispose.
/// </summary>
public sealed class RedisInstance : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);
    private readonly LaunchedProcess process;
    private readonly TempDirectory folder;

    private RedisInstance(LaunchedProcess process, TempDirectory folder, int port)
    {
        this.process = process;
        this.folder = folder;
        Port = port;
    }

    public int Port { get; }

    /// <summary>HOST:PORT, as --redis takes it.</summary>
    public string Endpoint => $"127.0.0.1:{Port}";

    public static async Task<RedisInstance> StartAsync()
    {
        var server = ExternalTool.Find("redis-server") ?? throw new InvalidOperationException("redis-server is not installed");
        var folder = new TempDirectory("dicewyn-redis");
        var port = FreePort.Next();
        var process = LaunchedProcess.Start(
            server,
            ["--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no",
                "--dir", folder.Path, "--protected-mode", "yes"]);
        try
        {
            await process.WaitForLineAsync(l => l.Contains("Ready to accept connections", StringComparison.Ordinal), StartLimit).ConfigureAwait(false);
        }
        catch
        {
            process.Dispose();
            folder.Dispose();
            throw;
        }

        return new RedisInstance(process, folder, port);
    }

    public void Dispose()
    {
        process.Kill();
        process.Dispose();
        folder.Dispose();
    }
}
