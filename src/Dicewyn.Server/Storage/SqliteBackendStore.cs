using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Dicewyn.Server.Storage;

/// <summary>
/// The store in one SQLite file: WAL so readers never wait for the writer, and one writer connection in this
/// process (SQLite allows one writer anyway) whose writes queue and commit together (<see cref="GroupCommitWriter"/>).
/// Commits are durable against a crash of the process; synchronous=NORMAL leaves the fsync to the checkpoints,
/// which run on a timer of their own, so a crash of the whole machine can lose the last second or so of
/// commits but never leaves the file inconsistent.
/// </summary>
public sealed partial class SqliteBackendStore : SqlBackendStore, IDisposable, IAsyncDisposable
{
    private static readonly TimeSpan CheckpointEvery = TimeSpan.FromSeconds(1);

    // Readers stay open between reads so that their statements stay prepared; more than this many idle are closed.
    private const int MaxIdleReaders = 32;
    private readonly string connectionString;
    private readonly PreparedSqliteConnection writerConnection;
    private readonly ConcurrentBag<PreparedSqliteConnection> idleReaders = [];
    private int idleReaderCount;
    private readonly GroupCommitWriter writer;
    private readonly Timer checkpointer;
    private readonly SessionCache sessions = new();
    private readonly RecordCache records = new();
    private int checkpointing;
    private int disposed;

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
        writerConnection = new PreparedSqliteConnection(connectionString);
        writerConnection.Open();
        using (var command = writerConnection.CreateCommand())
        {
            command.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON; PRAGMA wal_autocheckpoint=0; PRAGMA journal_size_limit=16777216;";
            command.ExecuteNonQuery();
        }
        writer = new GroupCommitWriter(writerConnection);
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

    // Readers need no settings of their own; disposing one hands it back here, open.
    protected override Task<DbConnection> OpenAsync()
    {
        if (idleReaders.TryTake(out var reader))
        {
            Interlocked.Decrement(ref idleReaderCount);
            return Task.FromResult<DbConnection>(reader);
        }
        reader = new PreparedSqliteConnection(connectionString) { GiveBack = KeepReader };
        try
        {
            reader.Open();
        }
        catch
        {
            reader.GiveBack = null;
            reader.Dispose();
            throw;
        }
        return Task.FromResult<DbConnection>(reader);
    }

    private bool KeepReader(PreparedSqliteConnection reader)
    {
        if (Volatile.Read(ref disposed) == 1)
        {
            return false;
        }
        if (Interlocked.Increment(ref idleReaderCount) > MaxIdleReaders)
        {
            Interlocked.Decrement(ref idleReaderCount);
            return false;
        }
        idleReaders.Add(reader);
        if (Volatile.Read(ref disposed) == 1)
        {
            // Closed meanwhile: nothing takes readers now.
            CloseIdleReaders();
        }
        return true;
    }

    private void CloseIdleReaders()
    {
        while (idleReaders.TryTake(out var reader))
        {
            reader.GiveBack = null;
            reader.Dispose();
        }
    }

    protected override Task<WriteScope> BeginWriteAsync() => writer.BeginAsync();

    protected override Task LockForMigrationAsync(WriteScope scope) => Task.CompletedTask;

    // Every request looks its session up; this process is the file's only writer, so what it read stays true
    // until it writes the session itself.
    public override async Task<StoredSession?> FindSessionAsync(string tokenHash)
    {
        if (sessions.TryGet(tokenHash, out var cached))
        {
            return cached;
        }
        var stamp = sessions.Stamp();
        var session = await base.FindSessionAsync(tokenHash);
        if (session is not null)
        {
            sessions.Offer(tokenHash, session, stamp);
        }
        return session;
    }

    // Records are read far more often than written (a match reads the other players' records), and only
    // this process writes them.
    public override async Task<IReadOnlyList<StoredEntry>> GetUserDataAsync(string playerId, bool includePrivate)
    {
        if (!records.TryGet(playerId, out var entries))
        {
            var stamp = records.Stamp(playerId);
            entries = await base.GetUserDataAsync(playerId, includePrivate: true);
            records.Offer(playerId, entries, stamp);
        }
        return includePrivate ? entries : [.. entries.Where(e => e.IsPublic)];
    }

    public override Task<bool> WriteUserDataAsync(string playerId, IReadOnlyDictionary<string, string> entries, bool isPublic, long now, int maxKeys) =>
        records.WriteAsync(playerId, () => base.WriteUserDataAsync(playerId, entries, isPublic, now, maxKeys));

    public override Task CreateSessionAsync(string tokenHash, string playerId, long expiresAt, long now, int maxSessions) =>
        sessions.WriteAsync(async () =>
        {
            await base.CreateSessionAsync(tokenHash, playerId, expiresAt, now, maxSessions);
            return true;
        }, _ => (playerId, tokenHash));

    public override Task<RevokedTokens?> SignOutAsync(string tokenHash) =>
        sessions.WriteAsync(() => base.SignOutAsync(tokenHash), revoked => (revoked?.PlayerId, tokenHash));

    public override Task<RevokedTokens?> ResetPasswordAsync(string tokenHash, string passwordHash, long now) =>
        sessions.WriteAsync(() => base.ResetPasswordAsync(tokenHash, passwordHash, now), revoked => (revoked?.PlayerId, null));

    /// <summary>Takes no more writes, commits those queued, checkpoints and closes the file.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 1)
        {
            return;
        }
        await writer.DisposeAsync();
        Close();
    }

    /// <summary>As <see cref="DisposeAsync"/>; blocks until the queued writes are committed.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 1)
        {
            return;
        }
        var flushing = writer.DisposeAsync().AsTask();
        ((IAsyncResult)flushing).AsyncWaitHandle.WaitOne();
        Close();
    }

    private void Close()
    {
        checkpointer.Dispose();
        writerConnection.Dispose();
        CloseIdleReaders();
        Checkpoint("TRUNCATE");
        SqliteConnection.ClearAllPools();
    }
}
