namespace Dicewyn.Server.Hosting;

/// <summary>
/// Everything the command line sets. Options that no part of the server knows stay in
/// <see cref="Extra"/>, so a part can read its own without touching the parser.
/// </summary>
public sealed record ServerOptions
{
    public const string SqliteStore = "sqlite";
    public const string PostgresStore = "postgres";

    /// <summary>Where Kestrel listens; loopback unless an operator says otherwise.</summary>
    public string Urls { get; init; } = "http://127.0.0.1:7350";

    /// <summary>The folder of the SQLite file, the token key, the mail outbox.</summary>
    public string DataDir { get; init; } = Path.Combine(Environment.CurrentDirectory, "dicewyn-data");

    /// <summary><see cref="SqliteStore"/> or <see cref="PostgresStore"/>.</summary>
    public string Store { get; init; } = SqliteStore;

    /// <summary>Npgsql connection string, required with the PostgreSQL store; never logged.</summary>
    public string? PostgresConnection { get; init; }

    /// <summary>SMTP relay as HOST:PORT; without it mail goes to the outbox folder.</summary>
    public string? Smtp { get; init; }

    /// <summary>Sender address of the mails the server sends.</summary>
    public string MailFrom { get; init; } = "noreply@dicewyn.local";

    /// <summary>The key file that signs room tokens; nodes of one cluster point at the same file.</summary>
    public string? TokenKeyFile { get; init; }

    /// <summary>The room service's application id that room tokens are issued for.</summary>
    public string RoomAppId { get; init; } = "dicewyn-rooms";

    /// <summary>
    /// The address players reach the server at, used in mailed links. Never taken from a request's Host
    /// header, which a caller controls. Defaults to the first listening URL.
    /// </summary>
    public string? PublicUrl { get; init; }

    /// <summary>When false, sign-in, registration and recovery are not rate-limited (load tests only).</summary>
    public bool RateLimits { get; init; } = true;

    /// <summary>
    /// Run as the desktop program's background server: the log goes to a file in the data folder and the
    /// server records its address and process id there, so the next copy of the program finds it.
    /// </summary>
    public bool Background { get; init; }

    /// <summary>Stop by itself once no client has been there this long (null: run until stopped).</summary>
    public TimeSpan? IdleStop { get; init; }

    /// <summary>Options given on the command line that this record does not name, by name without dashes.</summary>
    public IReadOnlyDictionary<string, string> Extra { get; init; } = new Dictionary<string, string>(StringComparer.Ordinal);

    public string KeyFilePath => TokenKeyFile ?? Path.Combine(DataDir, "token.key");

    public string SqlitePath => Path.Combine(DataDir, "dicewyn.db");

    public string OutboxDir => Path.Combine(DataDir, "outbox");

    public string FirstUrl => Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[0];

    public string LinkBaseUrl => (PublicUrl ?? FirstUrl).TrimEnd('/');
}
