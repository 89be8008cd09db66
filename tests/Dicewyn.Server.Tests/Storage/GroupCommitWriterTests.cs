/*
 * Tests the writer that lets queued writes share one commit: their order, the failure of a whole
 * batch, the failure of a single write, and disposal. The tests go through Write, which begins a
 * scope, runs the work and commits, while HoldTheWriter keeps one scope open so that later writes
 * pile up behind it. Results are read over a separate connection. xUnit makes a new instance for
 * each test, so each has its own database and writer.
 */
using Dapper;
using Dicewyn.Launch;
using Dicewyn.Server.Storage;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Dicewyn.Server.Tests.Storage;

public sealed class GroupCommitWriterTests : IAsyncLifetime
{
    private readonly TempDirectory dir = new("dicewyn-group-commit");
    private PreparedSqliteConnection connection = null!;
    private GroupCommitWriter writer = null!;

    private string ConnectionString => $"Data Source={Path.Combine(dir.Path, "writes.db")};Pooling=False";

    public async Task InitializeAsync()
    {
        // The store's kind of writer connection, whose statements stay prepared between writes.
        connection = new PreparedSqliteConnection(ConnectionString);
        await connection.OpenAsync();
        // WAL lets the separate reader work while the writer has a transaction open. Foreign keys
        // are enforced so that a note for owner 99, who does not exist, can be made to fail.
        await connection.ExecuteAsync(
            """
            PRAGMA journal_mode=WAL; PRAGMA foreign_keys=ON;
            CREATE TABLE owners (id INTEGER PRIMARY KEY);
            CREATE TABLE notes (n INTEGER PRIMARY KEY, owner INTEGER NOT NULL REFERENCES owners(id), text TEXT NOT NULL);
            INSERT INTO owners (id) VALUES (1);
            """);
        writer = new GroupCommitWriter(connection);
    }

    public async Task DisposeAsync()
    {
        // The writer goes first, because it still commits queued writes over the connection; the
        // folder goes last, once nothing has the database open.
        await writer.DisposeAsync();
        await connection.DisposeAsync();
        dir.Dispose();
    }

    /// <summary>
    /// The insert starts when this is called, not when its task is awaited, so tests can queue
    /// several notes and await them later.
    /// </summary>
    private Task Note(int n, int owner = 1) => Write(scope => scope.ExecuteAsync(
        "INSERT INTO notes (n, owner, text) VALUES (@N, @Owner, @Text) ON CONFLICT (n) DO UPDATE SET text = excluded.text",
        new { N = n, Owner = owner, Text = $"note {n}" }));

    /// <summary>
    /// BeginAsync is reached before the first await gives control back, so writes ask for their
    /// turn in the order of the calls. Work that throws skips CommitAsync, and disposing the scope
    /// then undoes it.
    /// </summary>
    private async Task Write(Func<WriteScope, Task> work)
    {
        await using var scope = await writer.BeginAsync();
        await work(scope);
        await scope.CommitAsync();
    }

    // Read on a connection of its own: only what was committed.
    private async Task<List<long>> CommittedNotes()
    {
        await using var reader = new SqliteConnection(ConnectionString);
        await reader.OpenAsync();
        return [.. await reader.QueryAsync<long>("SELECT n FROM notes ORDER BY n")];
    }

    // Holds the writer's turn until released, so that the writes queued meanwhile share one batch with it.
    private (Task Held, TaskCompletionSource Release) HoldTheWriter()
    {
        // Without this option, SetResult could run the held write's continuation on the test's own
        // thread before returning.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return (Write(async _ => await release.Task), release);
    }

    [Fact]
    public async Task Writes_run_in_the_order_asked_and_each_is_committed_when_it_completes()
    {
        var seenAtCompletion = new List<int>[200];
        var writes = Enumerable.Range(0, 200).Select(async n =>
        {
            // The text is the number of rows present at the insert, so row 7 must hold "7". Any
            // write out of order would break the match.
            await Write(scope => scope.ExecuteAsync(
                "INSERT INTO notes (n, owner, text) VALUES (@N, 1, (SELECT COUNT(*) FROM notes))", new { N = n }));
            // Read only after the write has completed, so row n must by then be visible to another
            // connection. Each write fills its own slot, so the array needs no lock.
            seenAtCompletion[n] = [.. (await CommittedNotes()).Select(x => (int)x)];
        }).ToArray();
        await Task.WhenAll(writes);

        await using var reader = new SqliteConnection(ConnectionString);
        await reader.OpenAsync();
        // Each write saw exactly the writes asked before it.
        var counts = (await reader.QueryAsync<(long N, string Text)>("SELECT n, text FROM notes ORDER BY n")).ToList();
        Assert.Equal(Enumerable.Range(0, 200).Select(n => (long)n), counts.Select(c => c.N));
        Assert.All(counts, c => Assert.Equal(c.N.ToString(System.Globalization.CultureInfo.InvariantCulture), c.Text));
        for (var n = 0; n < 200; n++)
        {
            Assert.Contains(n, seenAtCompletion[n]);
        }
    }

    [Fact]
    public async Task A_batch_that_fails_to_commit_fails_every_write_in_it_and_the_next_batch_works()
    {
        var (held, release) = HoldTheWriter();
        var good = Note(1);
        // Checked only at the commit: the whole batch's commit fails.
        var bad = Write(async scope =>
        {
            await scope.ExecuteAsync("PRAGMA defer_foreign_keys=ON");
            await scope.ExecuteAsync("INSERT INTO notes (n, owner, text) VALUES (2, 99, 'no owner')");
        });
        var alsoGood = Note(3);
        release.SetResult();

        // Even the held write, which wrote nothing, must fail: a write may report success only if
        // its batch was committed.
        foreach (var write in new[] { held, good, bad, alsoGood })
        {
            var failure = await Assert.ThrowsAsync<SqliteException>(() => write);
            Assert.Contains("FOREIGN KEY", failure.Message, StringComparison.Ordinal);
        }
        Assert.Empty(await CommittedNotes());

        await Note(4);
        Assert.Equal([4L], await CommittedNotes());
    }

    [Fact]
    public async Task A_write_that_fails_by_itself_is_undone_alone()
    {
        var (held, release) = HoldTheWriter();
        var before = Note(1);
        // The first insert works and the second fails at once, so row 2 has to be undone with it,
        // while rows 1 and 5 of the same batch stay.
        var failing = Write(async scope =>
        {
            await scope.ExecuteAsync("INSERT INTO notes (n, owner, text) VALUES (2, 1, 'half done')");
            await scope.ExecuteAsync("INSERT INTO notes (n, owner, text) VALUES (3, 99, 'no owner')");
        });
        var refused = WriteRefused();
        var after = Note(5);
        release.SetResult();

        await Task.WhenAll(held, before, after);
        await Assert.ThrowsAsync<SqliteException>(() => failing);
        Assert.False(await refused);
        Assert.Equal([1L, 5L], await CommittedNotes());

        // A write that decides to write nothing (as a store method past a limit) ends with its batch.
        async Task<bool> WriteRefused()
        {
            // The scope is left without CommitAsync, which must take row 4 back without raising an
            // error.
            await using var scope = await writer.BeginAsync();
            await scope.ExecuteAsync("INSERT INTO notes (n, owner, text) VALUES (4, 1, 'taken back')");
            return false;
        }
    }

    [Fact]
    public async Task Disposing_commits_every_write_queued_before_and_refuses_the_ones_after()
    {
        var (held, release) = HoldTheWriter();
        var queued = Enumerable.Range(0, 300).Select(n => Note(n)).ToArray();
        // Not awaited yet: disposal waits for the held write, which is released only two lines
        // further on, so awaiting here would never end.
        var disposing = writer.DisposeAsync().AsTask();
        Assert.False(disposing.IsCompleted);
        release.SetResult();
        await disposing;

        // Committed by the time disposing completes; their answers follow on the thread pool.
        Assert.Equal(300, (await CommittedNotes()).Count);
        await Task.WhenAll(queued.Append(held));
        await Assert.ThrowsAsync<ObjectDisposedException>(() => Note(1000));
    }
}
