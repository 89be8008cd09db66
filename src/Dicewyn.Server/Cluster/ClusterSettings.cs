using System.Globalization;

namespace Dicewyn.Server.Cluster;

/// <summary>
/// How this node joins its cluster: "localhost" (one node, the default), "redis" (membership in Redis at
/// <see cref="Redis"/>) or "postgres" (ADO.NET membership in the PostgreSQL store).
/// </summary>
internal sealed record ClusterSettings(
    string Mode,
    string? Redis,
    string? PostgresConnectionString,
    int SiloPort,
    int GatewayPort,
    string ClusterId)
{
    public const string Localhost = "localhost";
    public const string RedisMode = "redis";
    public const string PostgresMode = "postgres";

    /// <summary>Reads --cluster, --redis, --silo-port, --gateway-port and --cluster-id; ADO.NET membership uses the store's PostgreSQL.</summary>
    public static ClusterSettings From(IReadOnlyDictionary<string, string> options, string? postgresConnection)
    {
        string? Get(string name) => options.TryGetValue(name, out var value) ? value : null;
        var mode = (Get("cluster") ?? Localhost).Trim().ToLowerInvariant();
        if (mode is "adonet")
        {
            mode = PostgresMode;
        }

        if (mode is not (Localhost or RedisMode or PostgresMode))
        {
            throw new ArgumentException($"--cluster must be localhost, redis or postgres, not '{mode}'.");
        }

        var redis = Get("redis");
        if (mode == RedisMode && string.IsNullOrWhiteSpace(redis))
        {
            throw new ArgumentException("--cluster redis needs --redis HOST:PORT.");
        }

        var postgres = Get("cluster-postgres") ?? postgresConnection;
        if (mode == PostgresMode && string.IsNullOrWhiteSpace(postgres))
        {
            throw new ArgumentException("--cluster postgres needs the PostgreSQL connection string (--postgres).");
        }

        return new ClusterSettings(
            mode,
            redis,
            postgres,
            Port(Get("silo-port")),
            Port(Get("gateway-port")),
            Get("cluster-id") ?? "dicewyn");
    }

    private static int Port(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return 0;
        }

        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
        {
            throw new ArgumentException($"'{text}' is not a port number.");
        }

        return port;
    }

    /// <summary>A port nothing listens on now, for a node started without one.</summary>
    public static int FreeLoopbackPort() => Hosting.LoopbackPort.PickFree();
}
