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

    private readonly TaskCompletionSource<Exception?> finished = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes when the write has ended its turn: null, or what broke the batch's transaction.</summary>
    public Task<Exception?> Finished => finished.Task;

    public override async Task CommitAsync()
    {
        if (finished.Task.IsCompleted)
        {
            throw new InvalidOperationException("This write has ended already");
        }
        try
        {
            transaction.Release(Savepoint);
            finished.SetResult(null);
        }
        catch (SqliteException e)
        {
            finished.SetResult(e);
            throw;
        }
        await batchCommitted;
    }

    public override async ValueTask DisposeAsync()
    {
        if (!finished.Task.IsCompleted)
        {
            try
            {
                transaction.Rollback(Savepoint);
                transaction.Release(Savepoint);
                finished.SetResult(null);
            }
            catch (SqliteException e)
            {
                finished.SetResult(e);
            }
        }
        // Also what this write read belonged to the batch: it is answered only once the batch is settled.
        await batchCommitted;
    }
}
