using System.Globalization;

namespace Dicewyn.Launch;

/// <summary>
/// The real built server (<c>dotnet Dicewyn.Server.dll</c> from the caller's output folder) on a loopback
/// port with its own data folder. Stops it with Ctrl+C on dispose; <see cref="Kill"/> ends it hard. Tests and
/// the bench start every server they use through this.
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    /// <summary>The line the server prints once it accepts requests.</summary>
    public const string ListeningPrefix = "Dicewyn server listening on ";

    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    private readonly TempDirectory? ownedDataDir;
    private bool disposed;

    private ServerProcess(LaunchedProcess process, string url, string dataDir, TempDirectory? ownedDataDir, IReadOnlyList<string> arguments)
    {
        Process = process;
        Url = url;
        DataDir = dataDir;
        this.ownedDataDir = ownedDataDir;
        Arguments = arguments;
    }

    /// <summary>The base URL, e.g. http://127.0.0.1:41234.</summary>
    public string Url { get; }

    /// <summary>The server's data folder.</summary>
    public string DataDir { get; }

    /// <summary>The running process, with everything it printed.</summary>
    public LaunchedProcess Process { get; }

    /// <summary>The command-line options it was started with (without the dll).</summary>
    public IReadOnlyList<string> Arguments { get; }

    /// <summary>
    /// Put in <c>extraArguments</c> where a free loopback port belongs (a silo or gateway port); every start
    /// attempt puts a freshly picked port there.
    /// </summary>
    public const string AnyFreePort = "{any-free-port}";

    private const int StartAttempts = 4;

    /// <summary>
    /// Starts a server. Without <paramref name="dataDir"/> it gets a fresh folder, removed on dispose;
    /// <paramref name="extraArguments"/> are passed on (e.g. --store postgres --postgres CONN);
    /// <paramref name="cores"/> (a taskset list such as "0-7") keeps it on those cores. A port picked here can be
    /// bound by another program between the pick and the server's bind, so a start that fails on a taken address
    /// is tried again with new ports.
    /// </summary>
    public static async Task<ServerProcess> StartAsync(string? dataDir = null, IEnumerable<string>? extraArguments = null, int? port = null,
        IReadOnlyDictionary<string, string>? environment = null, string? cores = null)
    {
        var owned = dataDir is null ? new TempDirectory("dicewyn-server") : null;
        var folder = dataDir ?? owned!.Path;
        var extra = extraArguments?.ToList() ?? [];
        try
        {
            for (var attempt = 1; ; attempt++)
            {
                var url = $"http://127.0.0.1:{port ?? FreePort.Next()}";
                List<string> arguments = ["--urls", url, "--data-dir", folder,
                    .. extra.Select(a => a == AnyFreePort ? FreePort.Next().ToString(CultureInfo.InvariantCulture) : a)];
                var process = Launch(arguments, environment, cores);
                try
                {
                    await process.WaitForLineAsync(line => line.StartsWith(ListeningPrefix, StringComparison.Ordinal), StartLimit).ConfigureAwait(false);
                    return new ServerProcess(process, url, folder, owned, arguments);
                }
                catch (TimeoutException) when (attempt < StartAttempts && process.HasExited)
                {
                    // Waiting for the exit also waits for the last lines of its output.
                    await process.WaitForExitAsync(CancellationToken.None).ConfigureAwait(false);
                    var taken = FoundTakenAddress(process);
                    process.Dispose();
                    if (!taken)
                    {
                        throw;
                    }
                }
                catch
                {
                    process.Dispose();
                    throw;
                }
            }
        }
        catch
        {
            owned?.Dispose();
            throw;
        }
    }

    private static LaunchedProcess Launch(List<string> arguments, IReadOnlyDictionary<string, string>? environment, string? cores)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Dicewyn.Server.dll");

        // If the launcher itself dies, the server sees its input close and stops rather than linger.
        List<string> command = ["dotnet", dll, .. arguments, "--stop-when-stdin-closes"];
        if (cores is not null)
        {
            command.InsertRange(0, ["taskset", "-c", cores]);
        }

        return LaunchedProcess.Start(command[0], command.Skip(1),
            workingDirectory: AppContext.BaseDirectory, environment: environment, keepStdinOpen: true);
    }

    private static bool FoundTakenAddress(LaunchedProcess process) =>
        process.Output.Any(line => line.Contains("address already in use", StringComparison.OrdinalIgnoreCase));

    /// <summary>Ends the process at once, without any clean-up, as a crash would.</summary>
    public void Kill() => Process.Kill();

    /// <inheritdoc />
    public async ValueTask DisposeAsync()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        await Process.StopAsync(TimeSpan.FromSeconds(15)).ConfigureAwait(false);
        Process.Dispose();
        ownedDataDir?.Dispose();
    }
}
