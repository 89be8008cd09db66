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
    /// Starts a server. Without <paramref name="dataDir"/> it gets a fresh folder, removed on dispose;
    /// <paramref name="extraArguments"/> are passed on (e.g. --store postgres --postgres CONN);
    /// <paramref name="cores"/> (a taskset list such as "0-7") keeps it on those cores.
    /// </summary>
    public static async Task<ServerProcess> StartAsync(string? dataDir = null, IEnumerable<string>? extraArguments = null, int? port = null,
        IReadOnlyDictionary<string, string>? environment = null, string? cores = null)
    {
        var owned = dataDir is null ? new TempDirectory("dicewyn-server") : null;
        var folder = dataDir ?? owned!.Path;
        var url = $"http://127.0.0.1:{port ?? FreePort.Next()}";
        List<string> arguments = ["--urls", url, "--data-dir", folder, .. extraArguments ?? []];
        var dll = Path.Combine(AppContext.BaseDirectory, "Dicewyn.Server.dll");

        // If the launcher itself dies, the server sees its input close and stops rather than linger.
        List<string> command = ["dotnet", dll, .. arguments, "--stop-when-stdin-closes"];
        if (cores is not null)
        {
            command.InsertRange(0, ["taskset", "-c", cores]);
        }

        var process = LaunchedProcess.Start(command[0], command.Skip(1),
            workingDirectory: AppContext.BaseDirectory, environment: environment, keepStdinOpen: true);
        try
        {
            await process.WaitForLineAsync(line => line.StartsWith(ListeningPrefix, StringComparison.Ordinal), StartLimit).ConfigureAwait(false);
        }
        catch
        {
            process.Dispose();
            owned?.Dispose();
            throw;
        }

        return new ServerProcess(process, url, folder, owned, arguments);
    }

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
