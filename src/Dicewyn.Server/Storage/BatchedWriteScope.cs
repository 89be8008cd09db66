using Microsoft.Data.Sqlite;

namespace Dicewyn.Server.Storage;

/// <summary>
/// One write's turn on the <see cref="GroupCommitWriter"/>: a savepoint of the batch's transaction. Committing
/// releases the savepoint and waits for the batch's commit; disposing uncommitted rolls the savepoint back.
/// Either way the write ends with its batch, and fails when the batch does.
/// </summary>
internal sealed class BatchedWriteScope(PreparedSqliteConnection connection, SqliteTransaction transaction, Task batchCommitted)
    : WriteScope(connection, transaction)
{
    // Run as kept statements: SqliteTransaction's savepoint calls parse their SQL anew every time.
    private const string SaveSql = "SAVEPOINT write";
    private const string ReleaseSql = "RELEASE write";
    private const string RollbackSql = "ROLLBACK TO write";

    // Set on the writer's thread as a rule (the store's statements complete synchronously), so its wait returns at once.
    private readonly ManualResetEventSlim ended = new(false);
    private Exception? failure;

    /// <summary>Blocks the writer until the write has ended its turn: null, or what broke the batch's transaction.</summary>
    public Exception? WaitEnded()
    {
        ended.Wait();
        return failure;
    }

    /// <summary>Opens a write's savepoint in the batch's transaction.</summary>
    public static void Save(PreparedSqliteConnection connection) => Run(connection, SaveSql);

    private static void Run(PreparedSqliteConnection connection, string sql) =>
        connection.Run(connection.Statement(sql), static statement => statement.ExecuteNonQuery());

    private void End(Exception? broken)
    {
        failure = broken;
        ended.Set();
    }

    public override async Task CommitAsync()
    {
        if (ended.IsSet)
        {
            throw new InvalidOperationException("This write has ended already");
        }
        try
        {
            Run(connection, ReleaseSql);
            End(null);
        }
        catch (Exception e)
        {
            // The writer waits for every write to end, however it broke.
            End(e);
            throw;
        }
        await batchCommitted;
    }

    public override async ValueTask DisposeAsync()
    {
        if (!ended.IsSet)
        {
            try
            {
                Run(connection, RollbackSql);
                Run(connection, ReleaseSql);
                End(null);
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException)
            {
                End(e);
            }
        }
        // Also what this write read belonged to the batch: it is answered only once the batch is settled.
        await batchCommitted;
    }
}
