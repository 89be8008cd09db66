using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Dicewyn.Server.Storage;

/// <summary>
/// The one writer of a SQLite file. Writes queue and take their turns on one connection in the order they
/// asked, each in a savepoint of one transaction shared by the writes queued together, which commits once
/// the queue is empty or <see cref="MaxBatch"/> writes have run. A write's commit completes only after its
/// batch has committed, so nothing is answered as saved early; a batch that fails to commit fails every
/// write in it, and a write that fails by itself is undone alone. Disposing finishes the writes queued before.
/// </summary>
internal sealed class GroupCommitWriter : IAsyncDisposable
{
    /// <summary>Bounds how long the first write of a busy queue waits for the ones behind it.</summary>
    public const int MaxBatch = 256;

    private readonly SqliteConnection connection;
    private readonly Channel<TaskCompletionSource<WriteScope>> queue =
        Channel.CreateUnbounded<TaskCompletionSource<WriteScope>>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task loop;

    public GroupCommitWriter(SqliteConnection connection)
    {
        this.connection = connection;
        loop = Task.Run(RunAsync);
    }

    /// <summary>The write's turn: a scope on the writer's connection, given once the writes before it have run.</summary>
    public Task<WriteScope> BeginAsync()
    {
        // Completed on the writer's loop, which then runs the write itself up to its commit: SQLite's calls
        // complete synchronously, so a write passes no thread on its way and the loop stays busy writing.
        var turn = new TaskCompletionSource<WriteScope>();
        if (!queue.Writer.TryWrite(turn))
        {
            throw new ObjectDisposedException(nameof(GroupCommitWriter), "The store is closed; nothing was written");
        }
        return turn.Task;
    }

    private async Task RunAsync()
    {
        while (await queue.Reader.WaitToReadAsync())
        {
            await RunBatchAsync();
        }
    }

    private async Task RunBatchAsync()
    {
        var committed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        SqliteTransaction transaction;
        try
        {
            transaction = connection.BeginTransaction();
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            Refuse(e);
            return;
        }

        Exception? failure = null;
        using (transaction)
        {
            for (var count = 0; count < MaxBatch && failure is null && queue.Reader.TryRead(out var turn); count++)
            {
                try
                {
                    transaction.Save(BatchedWriteScope.Savepoint);
                }
                catch (Exception e) when (IsStoreFailure(e))
                {
                    failure = e;
                    FailLater(turn, e);
                    break;
                }
                var scope = new BatchedWriteScope(connection, transaction, committed.Task);
                turn.SetResult(scope);
                failure = await scope.Finished;
            }
            if (failure is null)
            {
                try
                {
                    transaction.Commit();
                }
                catch (Exception e) when (IsStoreFailure(e))
                {
                    failure = e;
                }
            }
            if (failure is not null)
            {
                try
                {
                    transaction.Rollback();
                }
                catch (Exception e) when (IsStoreFailure(e))
                {
                    // SQLite may have rolled it back itself; either way nothing of the batch is kept.
                }
            }
        }
        if (failure is null)
        {
            committed.SetResult();
        }
        else
        {
            committed.SetException(failure);
        }
    }

    // Nothing can be begun now: the writes waiting hear why rather than wait on.
    private void Refuse(Exception e)
    {
        while (queue.Reader.TryRead(out var turn))
        {
            FailLater(turn, e);
        }
    }

    // The failed write's own error handling runs off the writer's loop.
    private static void FailLater(TaskCompletionSource<WriteScope> turn, Exception e) => _ = Task.Run(() => turn.SetException(e));

    private static bool IsStoreFailure(Exception e) => e is SqliteException or InvalidOperationException;

    /// <summary>Takes no more writes and completes once every write queued before has committed or failed.</summary>
    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await loop;
    }
}
