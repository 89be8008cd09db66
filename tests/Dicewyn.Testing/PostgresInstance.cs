using System.Security.Cryptography;
using Dicewyn.Launch;

namespace Dicewyn.Testing;

/// <summary>
/// A throw-away PostgreSQL server: initdb into a temporary folder, started with pg_ctl on a free loopback
/// port with password authentication, stopped and removed on dispose. As root it runs as the unprivileged
/// "postgres" user, since initdb refuses root.
/// </summary>
public sealed class PostgresInstance : IDisposable
{
    private const string SuperUser = "dicewyn";
    private static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(60);

    private readonly TempDirectory folder;
    private readonly string pgCtl;
    private readonly string dataDir;
    private readonly bool asPostgresUser;

    private PostgresInstance(TempDirectory folder, string pgCtl, string dataDir, bool asPostgresUser, int port, string password)
    {
        this.folder = folder;
        this.pgCtl = pgCtl;
        this.dataDir = dataDir;
        this.asPostgresUser = asPostgresUser;
        Port = port;
        Password = password;
    }

    /// <summary>True when initdb and pg_ctl are installed.</summary>
    public static bool IsAvailable => ExternalTool.FindPostgres("initdb") is not null && ExternalTool.FindPostgres("pg_ctl") is not null;

    /// <summary>The loopback port the server listens on.</summary>
    public int Port { get; }

    /// <summary>The superuser's random password.</summary>
    public string Password { get; }

    /// <summary>A connection string for <paramref name="database"/> as the superuser.</summary>
    public string ConnectionString(string database = "postgres") =>
        $"Host=127.0.0.1;Port={Port};Username={SuperUser};Password={Password};Database={database};Pooling=true";

    /// <summary>Creates and starts a server; throws with the tool's output when a step fails.</summary>
    public static async Task<PostgresInstance> StartAsync()
    {
        var initdb = ExternalTool.FindPostgres("initdb") ?? throw new InvalidOperationException("initdb is not installed");
        var pgCtl = ExternalTool.FindPostgres("pg_ctl") ?? throw new InvalidOperationException("pg_ctl is not installed");
        var asPostgres = Environment.UserName == "root";
        var folder = new TempDirectory("dicewyn-pg");
        var dataDir = Path.Combine(folder.Path, "data");
        var password = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        var passwordFile = Path.Combine(folder.Path, "pw");
        await File.WriteAllTextAsync(passwordFile, password);
        if (asPostgres)
        {
            await RunAsync("chown", ["-R", "postgres:", folder.Path], false);
        }

        await RunAsync(initdb, ["-D", dataDir, "-U", SuperUser, "--pwfile", passwordFile, "--auth", "scram-sha-256",
            "-E", "UTF8", "--no-sync"], asPostgres);
        File.Delete(passwordFile);

        // The picked port can be bound by another program before postgres binds it; then try another.
        var log = Path.Combine(folder.Path, "log");
        for (var attempt = 1; ; attempt++)
        {
            var port = FreePort.Next();
            var serverOptions = $"-p {port} -c listen_addresses=127.0.0.1 -k {folder.Path} -c fsync=off -c max_connections=200";
            try
            {
                await RunAsync(pgCtl, ["-D", dataDir, "-o", serverOptions, "-l", log, "-w", "-t", "60", "start"], asPostgres);
                return new PostgresInstance(folder, pgCtl, dataDir, asPostgres, port, password);
            }
            catch (InvalidOperationException) when (attempt < 4 && File.Exists(log)
                && File.ReadAllText(log).Contains("Address already in use", StringComparison.OrdinalIgnoreCase))
            {
                File.Delete(log);
            }
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        try
        {
            RunAsync(pgCtl, ["-D", dataDir, "-m", "immediate", "-w", "stop"], asPostgresUser).GetAwaiter().GetResult();
        }
        catch (InvalidOperationException)
        {
            // Already stopped; the folder goes anyway.
        }
        catch (TimeoutException)
        {
        }
        folder.Dispose();
    }

    private static async Task RunAsync(string tool, IReadOnlyList<string> arguments, bool asPostgres)
    {
        using var process = asPostgres
            ? LaunchedProcess.Start("runuser", ["-u", "postgres", "--", tool, .. arguments], workingDirectory: "/")
            : LaunchedProcess.Start(tool, arguments);
        using var cancel = new CancellationTokenSource(StepLimit);
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"{Path.GetFileName(tool)} did not finish within {StepLimit.TotalSeconds:0} s");
        }
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException(
                $"{Path.GetFileName(tool)} failed ({process.ExitCode}):\n{string.Join('\n', process.Output)}");
        }
    }
}
