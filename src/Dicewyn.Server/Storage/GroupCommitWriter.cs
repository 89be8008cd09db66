using System.Collections.Concurrent;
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

    private readonly PreparedSqliteConnection connection;
    private readonly ConcurrentQueue<TaskCompletionSource<WriteScope>> queue = new();
    private readonly ManualResetEventSlim queued = new(false);
    private readonly Lock gate = new();
    private bool closed;
    private readonly TaskCompletionSource stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public GroupCommitWriter(PreparedSqliteConnection connection)
    {
        this.connection = connection;
        // A thread of its own: a batch does not wait for a pool thread behind the requests it will answer,
        // and waiting for the writes of a batch never holds a pool thread.
        new Thread(Run) { IsBackground = true, Name = "SQLite writer" }.UnsafeStart();
    }

    /// <summary>The write's turn: a scope on the writer's connection, given once the writes before it have run.</summary>
    public Task<WriteScope> BeginAsync()
    {
        // Completed on the writer's thread, which then runs the write itself up to its commit: SQLite's calls
        // complete synchronously, so a write passes no other thread on its way and the writer stays busy writing.
        var turn = new TaskCompletionSource<WriteScope>();
        lock (gate)
        {
            if (closed)
            {
                throw new ObjectDisposedException(nameof(GroupCommitWriter), "The store is closed; nothing was written");
            }
            queue.Enqueue(turn);
        }
        queued.Set();
        return turn.Task;
    }

    private void Run()
    {
        try
        {
            while (WaitForWrites())
            {
                RunBatch();
            }
            stopped.SetResult();
        }
        catch (Exception e)
        {
            stopped.SetException(e);
        }
    }

    /// <summary>False once closed with nothing left to write.</summary>
    private bool WaitForWrites()
    {
        while (queue.IsEmpty)
        {
            // Reset before looking again: a write queued after the look sets it, and the wait returns at once.
            queued.Reset();
            if (!queue.IsEmpty)
            {
                break;
            }
            if (Volatile.Read(ref closed))
            {
                return false;
            }
            queued.Wait();
        }
        return true;
    }

    private void RunBatch()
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
            for (var count = 0; count < MaxBatch && failure is null && queue.TryDequeue(out var turn); count++)
            {
                try
                {
                    BatchedWriteScope.Save(connection);
                }
                catch (Exception e) when (IsStoreFailure(e))
                {
                    failure = e;
                    FailLater(turn, e);
                    break;
                }
                var scope = new BatchedWriteScope(connection, transaction, committed.Task);
                turn.SetResult(scope);
                failure = scope.WaitEnded();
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
        while (queue.TryDequeue(out var turn))
        {
            FailLater(turn, e);
        }
    }

    // The failed write's own error handling runs off the writer's thread.
    private static void FailLater(TaskCompletionSource<WriteScope> turn, Exception e) => _ = Task.Run(() => turn.SetException(e));

    private static bool IsStoreFailure(Exception e) => e is SqliteException or InvalidOperationException;

    /// <summary>Takes no more writes and completes once every write queued before has committed or failed.</summary>
    public async ValueTask DisposeAsync()
    {
        lock (gate)
        {
            closed = true;
        }
        queued.Set();
        await stopped.Task;
    }
}
