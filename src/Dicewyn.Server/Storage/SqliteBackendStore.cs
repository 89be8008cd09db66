using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Dicewyn.Server.Storage;

/// <summary>
/// The store in one SQLite file: WAL so readers never wait for the writer, and one writer at a time in
/// this process (SQLite allows one anyway) so concurrent writes queue instead of failing busy.
/// </summary>
public sealed class SqliteBackendStore : SqlBackendStore, IDisposable
{
    private readonly string connectionString;
    private readonly SemaphoreSlim writer = new(1, 1);

    public SqliteBackendStore(string path)
    {
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode=WAL;";
        command.ExecuteNonQuery();
    }

    protected override string LockAccountSql => "SELECT id FROM accounts WHERE id = @Id";

    protected override async Task<DbConnection> OpenAsync()
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync();
        using var command = connection.CreateCommand();
        // NORMAL is safe in WAL mode: a crash of the process loses nothing committed.
        command.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON;";
        await command.ExecuteNonQueryAsync();
        return connection;
    }

    protected override async Task<WriteScope> BeginWriteAsync()
    {
        await writer.WaitAsync();
        try
        {
            var connection = await OpenAsync();
            var transaction = await connection.BeginTransactionAsync();
            return new WriteScope(connection, transaction, () => writer.Release());
        }
        catch
        {
            writer.Release();
            throw;
        }
    }

    protected override Task LockForMigrationAsync(WriteScope scope) => Task.CompletedTask;

    public void Dispose()
    {
        writer.Dispose();
        SqliteConnection.ClearAllPools();
    }
}
