using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Dicewyn.Server.Storage;

/// <summary>
/// The store in one SQLite file: WAL so readers never wait for the writer, and one writer at a time in
/// this process (SQLite allows one anyway) so concurrent writes queue instead of failing busy. Checkpoints
/// (and their fsyncs) run on a timer of their own, so no write waits for one.
/// </summary>
public sealed class SqliteBackendStore : SqlBackendStore, IDisposable
{
    private static readonly TimeSpan CheckpointEvery = TimeSpan.FromSeconds(1);
    private readonly string connectionString;
    private readonly SemaphoreSlim writer = new(1, 1);
    private SqliteConnection? writerConnection;
    private readonly Timer checkpointer;
    private int checkpointing;

    public SqliteBackendStore(string path)
    {
        // SQLite gives its -wal and -shm files the mode of the database file.
        DataFolder.MakeOwnerOnly(path);
        foreach (var companion in new[] { path + "-wal", path + "-shm" })
        {
            if (File.Exists(companion))
            {
                DataFolder.MakeOwnerOnly(companion);
            }
        }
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
        checkpointer = new Timer(_ => Checkpoint("PASSIVE"), null, CheckpointEvery, CheckpointEvery);
    }

    private void Checkpoint(string mode)
    {
        if (Interlocked.Exchange(ref checkpointing, 1) == 1)
        {
            return;
        }
        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = $"PRAGMA busy_timeout=10000; PRAGMA wal_checkpoint({mode});";
            command.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // A busy or failed checkpoint is retried on the next tick; the WAL keeps every commit meanwhile.
        }
        finally
        {
            Volatile.Write(ref checkpointing, 0);
        }
    }

    // The one writer holds the whole file; there is no row to lock.
    protected override string? LockAccountSql => null;

    // Readers come from the driver's pool and need no settings of their own.
    protected override async Task<DbConnection> OpenAsync()
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync();
        return connection;
    }

    protected override async Task<WriteScope> BeginWriteAsync()
    {
        // SQLite does its work synchronously and a write holds the file for a fraction of a millisecond,
        // so a blocking wait costs less than handing every contended write to another thread.
        writer.Wait();
        try
        {
            if (writerConnection is null)
            {
                var connection = new SqliteConnection(connectionString);
                await connection.OpenAsync();
                using var command = connection.CreateCommand();
                // NORMAL is safe in WAL mode: a crash of the process loses nothing committed.
                command.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON; PRAGMA wal_autocheckpoint=0; PRAGMA journal_size_limit=16777216;";
                await command.ExecuteNonQueryAsync();
                writerConnection = connection;
            }
            var transaction = await writerConnection.BeginTransactionAsync();
            return new WriteScope(writerConnection, transaction, () => writer.Release(), ownsConnection: false);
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
        checkpointer.Dispose();
        writerConnection?.Dispose();
        Checkpoint("TRUNCATE");
        writer.Dispose();
        SqliteConnection.ClearAllPools();
    }
}
