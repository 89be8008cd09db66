/*
 * Tests a SQLite connection that keeps prepared statements and uses them again for the same SQL.
 * The cases are those where reuse could go wrong: values left from an earlier run, a read that
 * stays open, a statement that failed, and one started again while its rows are still being read.
 * Each test writes through one connection and reads through another on the same WAL database. Most
 * go through Dapper; the last calls Statement and Run directly.
 */
using Dapper;
using Dicewyn.Launch;
using Dicewyn.Server.Storage;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Dicewyn.Server.Tests.Storage;

public sealed class PreparedSqliteConnectionTests : IAsyncLifetime
{
    private readonly TempDirectory dir = new("dicewyn-prepared");
    private PreparedSqliteConnection writer = null!;
    private PreparedSqliteConnection reader = null!;

    private string ConnectionString => $"Data Source={Path.Combine(dir.Path, "prepared.db")};Pooling=False";

    public async Task InitializeAsync()
    {
        writer = new PreparedSqliteConnection(ConnectionString);
        await writer.OpenAsync();
        // WAL mode is stored in the database file, so the reader opened afterwards has it too. The
        // UNIQUE text gives the tests an easy way to make an insert fail.
        await writer.ExecuteAsync("PRAGMA journal_mode=WAL; CREATE TABLE items (id INTEGER PRIMARY KEY, text TEXT NOT NULL UNIQUE)");
        reader = new PreparedSqliteConnection(ConnectionString);
        await reader.OpenAsync();
    }

    public async Task DisposeAsync()
    {
        await reader.DisposeAsync();
        await writer.DisposeAsync();
        dir.Dispose();
    }

    private Task<string?> Text(long id) => reader.QuerySingleOrDefaultAsync<string?>("SELECT text FROM items WHERE id = @Id", new { Id = id });

    [Fact]
    public async Task The_same_statement_run_again_binds_each_runs_own_parameters()
    {
        foreach (var id in new[] { 1L, 2L, 3L })
        {
            Assert.Equal(1, await writer.ExecuteAsync("INSERT INTO items (id, text) VALUES (@Id, @Text)", new { Id = id, Text = $"item {id}" }));
        }
        // The ids are asked out of order, with the missing id 4 between two hits, so a value or
        // row left from the run before would show.
        Assert.Equal(new[] { "item 3", "item 1", null, "item 2" }, new[] { await Text(3), await Text(1), await Text(4), await Text(2) });
        // Fewer parameters than the statement names is still refused, not bound from the run before.
        await Assert.ThrowsAsync<InvalidOperationException>(() => reader.ExecuteScalarAsync<string?>("SELECT text FROM items WHERE id = @Id"));
    }

    [Fact]
    public async Task A_kept_reader_sees_every_commit_and_holds_back_no_checkpoint()
    {
        await writer.ExecuteAsync("INSERT INTO items (id, text) VALUES (1, 'first')");
        Assert.Equal("first", await Text(1));
        // ExecuteScalar takes one row and stops, so the statement must be reset afterwards for its
        // read to end.
        Assert.Equal(1L, await reader.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM items"));

        await writer.ExecuteAsync("UPDATE items SET text = 'second' WHERE id = 1");
        Assert.Equal("second", await Text(1));

        // A read left open would pin its snapshot, and the checkpoint could not empty the log.
        var (busy, _, _) = await writer.QuerySingleAsync<(long, long, long)>("PRAGMA wal_checkpoint(TRUNCATE)");
        // The first column is 0 when no other connection blocked the checkpoint and 1 when one
        // did.
        Assert.Equal(0, busy);
    }

    [Fact]
    public async Task A_statement_that_failed_leaves_the_connection_and_its_transaction_usable()
    {
        await writer.ExecuteAsync("INSERT INTO items (id, text) VALUES (1, 'taken')");
        await using (var transaction = writer.BeginTransaction())
        {
            // The savepoint lies before row 2, so rolling back to it removes that row along with
            // the failed insert. That is why id 2 reads as null at the end, although its text is
            // "kept".
            transaction.Save("write");
            await writer.ExecuteAsync("INSERT INTO items (id, text) VALUES (2, 'kept')", transaction: transaction);
            await Assert.ThrowsAsync<SqliteException>(() =>
                writer.ExecuteAsync("INSERT INTO items (id, text) VALUES (@Id, @Text)", new { Id = 3, Text = "taken" }, transaction));
            transaction.Rollback("write");
            // Rolling back to a savepoint leaves it in place; Release removes it, and the
            // transaction goes on.
            transaction.Release("write");
            // The same SQL text as the insert that failed, so this shows that the failure does not
            // spoil later runs of it.
            await writer.ExecuteAsync("INSERT INTO items (id, text) VALUES (@Id, @Text)", new { Id = 3, Text = "free" }, transaction);
            transaction.Commit();
        }
        Assert.Equal(new[] { "taken", null, "free" }, new[] { await Text(1), await Text(2), await Text(3) });
    }

    [Fact]
    public async Task One_statement_read_inside_its_own_open_reader_runs_twice_at_once()
    {
        await writer.ExecuteAsync("INSERT INTO items (id, text) VALUES (1, 'a'), (2, 'b')");
        const string Sql = "SELECT id, text FROM items WHERE id >= @From ORDER BY id";
        await using var outer = reader.CreateCommand();
        outer.CommandText = Sql;
        outer.Parameters.AddWithValue("@From", 1);
        await using var rows = await outer.ExecuteReaderAsync();
        var seen = new List<string>();
        while (await rows.ReadAsync())
        {
            // The outer reader is still in the middle of this same SQL. One shared statement would
            // be reset under it, so the inner query needs its own: from id 1 it finds two rows,
            // from id 2 one.
            var inner = await reader.QueryAsync<(long, string)>(Sql, new { From = rows.GetInt64(0) });
            seen.Add($"{rows.GetString(1)}:{inner.Count()}");
        }
        Assert.Equal(["a:2", "b:1"], seen);
    }

    [Fact]
    public async Task A_kept_statement_binds_each_runs_values_and_one_that_failed_is_made_anew()
    {
        const string Insert = "INSERT INTO items (id, text) VALUES (@Id, @Text)";
        void Run(long id, string text)
        {
            var statement = writer.Statement(Insert, "@Id", "@Text");
            statement.Parameters[0].Value = id;
            statement.Parameters[1].Value = text;
            writer.Run(statement, static command => command.ExecuteNonQuery());
        }

        Run(1, "one");
        var kept = writer.Statement(Insert, "@Id", "@Text");
        Run(2, "two");
        // The text "one" is already taken by row 1. Nothing is inserted, so id 3 is still free for
        // the run below.
        Assert.Throws<SqliteException>(() => Run(3, "one"));
        // After a failure, Statement must hand out a new object for the same SQL instead of the
        // one used before.
        Assert.NotSame(kept, writer.Statement(Insert, "@Id", "@Text"));
        Run(3, "three");
        Assert.Equal(new[] { "one", "two", "three" }, new[] { await Text(1), await Text(2), await Text(3) });
    }
}
