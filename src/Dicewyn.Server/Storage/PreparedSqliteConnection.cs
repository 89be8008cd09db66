using Microsoft.Data.Sqlite;

namespace Dicewyn.Server.Storage;

/// <summary>
/// A SQLite connection that keeps every statement it has run prepared: a command made here runs on a
/// prepared command of the same SQL, so SQLite parses each of the store's statements once per connection
/// instead of once per call (Dapper makes a new command for every call). Used by one caller at a time,
/// as a SQLite connection is anyway.
/// </summary>
internal sealed class PreparedSqliteConnection(string connectionString) : SqliteConnection(connectionString)
{
    // The store's SQL is a fixed set of texts; the bound only guards against a caller that builds its own.
    private const int MaxStatements = 128;

    private readonly Dictionary<string, SqliteCommand> idle = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SqliteCommand> statements = new(StringComparer.Ordinal);

    /// <summary>Called instead of closing when the connection is disposed; null closes it as usual.</summary>
    public Func<PreparedSqliteConnection, bool>? GiveBack { get; set; }

    public override SqliteCommand CreateCommand() => new ReusedSqliteCommand(this)
    {
        CommandTimeout = DefaultTimeout,
        Transaction = Transaction,
    };

    /// <summary>
    /// The connection's own prepared command of <paramref name="sql"/>, kept with one parameter per name (in that
    /// order) for the statements that run on every request: the caller sets the values and runs it, with nothing
    /// made per call (Dapper makes a command, parameters and their names every time). It runs in the connection's
    /// transaction; run it through <see cref="Run"/>.
    /// </summary>
    internal SqliteCommand Statement(string sql, params ReadOnlySpan<string> parameterNames)
    {
        if (!statements.TryGetValue(sql, out var command))
        {
            command = base.CreateCommand();
            command.CommandText = sql;
            foreach (var name in parameterNames)
            {
                command.Parameters.Add(new SqliteParameter(name, DBNull.Value));
            }
            statements.Add(sql, command);
        }
        command.Transaction = Transaction;
        command.CommandTimeout = DefaultTimeout;
        return command;
    }

    /// <summary>Runs a statement of <see cref="Statement"/>; one that throws is not run again, whatever state it was left in.</summary>
    internal T Run<T>(SqliteCommand statement, Func<SqliteCommand, T> run)
    {
        try
        {
            return run(statement);
        }
        catch
        {
            statements.Remove(statement.CommandText);
            statement.Dispose();
            throw;
        }
    }

    /// <summary>A prepared command of <paramref name="sql"/> that no other caller holds now.</summary>
    internal SqliteCommand Take(string sql)
    {
        if (idle.Remove(sql, out var command))
        {
            return command;
        }
        command = base.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    /// <summary>Keeps the command for the next run of its SQL; its parameters go, its statements stay prepared.</summary>
    internal void Return(SqliteCommand command)
    {
        command.Parameters.Clear();
        command.Transaction = null;
        if (State != System.Data.ConnectionState.Open || idle.Count >= MaxStatements || !idle.TryAdd(command.CommandText, command))
        {
            command.Dispose();
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && GiveBack is { } giveBack && Transaction is null && State == System.Data.ConnectionState.Open && giveBack(this))
        {
            return;
        }
        if (disposing)
        {
            foreach (var command in idle.Values.Concat(statements.Values))
            {
                command.Dispose();
            }
            idle.Clear();
            statements.Clear();
        }
        base.Dispose(disposing);
    }
}
