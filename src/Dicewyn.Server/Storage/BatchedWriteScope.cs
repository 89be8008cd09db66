using Microsoft.Data.Sqlite;

namespace Dicewyn.Server.Storage;

/// <summary>
/// One write's turn on the <see cref="GroupCommitWriter"/>: a savepoint of the batch's transaction. Committing
/// releases the savepoint and waits for the batch's commit; disposing uncommitted rolls the savepoint back.
/// Either way the write ends with its batch, and fails when the batch does.
/// </summary>
internal sealed class BatchedWriteScope(SqliteConnection connection, SqliteTransaction transaction, Task batchCommitted)
    : WriteScope(connection, transaction)
{
    public const string Savepoint = "write";

    // Set on the writer's thread as a rule (the store's statements complete synchronously), so its wait returns at once.
    private readonly ManualResetEventSlim ended = new(false);
    private Exception? failure;

    /// <summary>Blocks the writer until the write has ended its turn: null, or what broke the batch's transaction.</summary>
    public Exception? WaitEnded()
    {
        ended.Wait();
        return failure;
    }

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
            transaction.Release(Savepoint);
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
                transaction.Rollback(Savepoint);
                transaction.Release(Savepoint);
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
