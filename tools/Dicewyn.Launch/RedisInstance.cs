/*
 * Starts a private redis-server for a caller and hands it out only once it reports that it accepts
 * connections. StartAsync makes one temporary folder and tries up to four ports, retrying only
 * when redis exited over a taken address. The returned instance owns both the process and the
 * folder, so the caller must dispose it.
 */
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
        // Looked up before the folder is made, so a missing program leaves nothing to clean up.
        var server = ExternalTool.Find("redis-server") ?? throw new InvalidOperationException("redis-server is not installed");
        var folder = new TempDirectory("dicewyn-redis");

        // The picked port can be bound by another program before redis binds it; then try another.
        for (var attempt = 1; ; attempt++)
        {
            var port = FreePort.Next();
            var process = LaunchedProcess.Start(
                server,
                ["--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no",
                    "--dir", folder.Path, "--protected-mode", "yes"]);
            try
            {
                // Throws TimeoutException both when the limit passes and when redis exits early;
                // HasExited in the filter below tells them apart.
                await process.WaitForLineAsync(l => l.Contains("Ready to accept connections", StringComparison.Ordinal), StartLimit).ConfigureAwait(false);
                return new RedisInstance(process, folder, port);
            }
            catch (TimeoutException) when (attempt < 4 && process.HasExited)
            {
                // The exit can be seen before the last output is read, and the search below needs
                // those lines.
                await process.WaitForExitAsync(CancellationToken.None).ConfigureAwait(false);
                var taken = process.Output.Any(l => l.Contains("Address already in use", StringComparison.OrdinalIgnoreCase));
                process.Dispose();
                if (!taken)
                {
                    // Removed only when giving up, since another attempt reuses the folder.
                    folder.Dispose();
                    throw;
                }
            }
            catch
            {
                process.Dispose();
                folder.Dispose();
                throw;
            }
        }
    }

    public void Dispose()
    {
        // Redis works in the folder, so it has to end before the folder is deleted.
        process.Kill();
        process.Dispose();
        folder.Dispose();
    }
}
