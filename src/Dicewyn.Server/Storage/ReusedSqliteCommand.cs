using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Dicewyn.Server.Storage;

/// <summary>
/// What <see cref="PreparedSqliteConnection"/> hands out as a command: it collects the text, parameters and
/// transaction as any command does, and runs them on the connection's prepared command of that text, which
/// it holds until it is disposed (after its reader, as every caller here disposes them).
/// </summary>
internal sealed class ReusedSqliteCommand(PreparedSqliteConnection connection) : SqliteCommand
{
    private SqliteCommand? prepared;

    // Never registered with the connection as a command that runs itself would be (a weak reference each,
    // for the collector to clear): it runs nothing of its own to finish when the connection closes.
    public override SqliteConnection? Connection
    {
        get => connection;
        set
        {
            if (value is not null && value != connection)
            {
                throw new InvalidOperationException("This command runs only on the connection that made it");
            }
        }
    }

    public override void Prepare()
    {
        // Prepared on first run, and kept.
    }

    public override SqliteDataReader ExecuteReader(CommandBehavior behavior) => Run(command => command.ExecuteReader(behavior));

    public override int ExecuteNonQuery() => Run(command => command.ExecuteNonQuery());

    public override object? ExecuteScalar() => Run(command => command.ExecuteScalar());

    protected override DbDataReader ExecuteDbDataReader(CommandBehavior behavior) => ExecuteReader(behavior);

    // SQLite runs synchronously; the async forms only carry the result.
    public override Task<SqliteDataReader> ExecuteReaderAsync(CommandBehavior behavior, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        return Task.FromResult(ExecuteReader(behavior));
    }

    protected override async Task<DbDataReader> ExecuteDbDataReaderAsync(CommandBehavior behavior, CancellationToken cancellationToken) =>
        await ExecuteReaderAsync(behavior, cancellationToken);

    public override Task<int> ExecuteNonQueryAsync(CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        return Task.FromResult(ExecuteNonQuery());
    }

    public override Task<object?> ExecuteScalarAsync(CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        return Task.FromResult(ExecuteScalar());
    }

    private T Run<T>(Func<SqliteCommand, T> execute)
    {
        try
        {
            return execute(Bound());
        }
        catch
        {
            // Whatever state a failed run left its statements in, they are not run again.
            prepared?.Dispose();
            prepared = null;
            throw;
        }
    }

    // The prepared command of this text, with this command's settings and parameters for this run.
    private SqliteCommand Bound()
    {
        if (prepared is not null && prepared.CommandText != CommandText)
        {
            connection.Return(prepared);
            prepared = null;
        }
        prepared ??= connection.Take(CommandText);
        prepared.Transaction = Transaction;
        prepared.CommandTimeout = CommandTimeout;
        prepared.CommandType = CommandType;
        prepared.Parameters.Clear();
        foreach (SqliteParameter parameter in Parameters)
        {
            prepared.Parameters.Add(parameter);
        }
        return prepared;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && prepared is not null)
        {
            connection.Return(prepared);
            prepared = null;
        }
        base.Dispose(disposing);
    }
}
