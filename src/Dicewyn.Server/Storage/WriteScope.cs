using System.Data.Common;
using Dapper;

namespace Dicewyn.Server.Storage;

/// <summary>
/// A write transaction the store's methods run their statements in. Nothing of it counts as saved before
/// <see cref="CommitAsync"/> has completed; disposing it uncommitted undoes its statements.
/// </summary>
public abstract class WriteScope(DbConnection connection, DbTransaction transaction) : IAsyncDisposable
{
    public DbConnection Connection { get; } = connection;

    public DbTransaction Transaction { get; } = transaction;

    public Task<int> ExecuteAsync(string sql, object? parameters = null) =>
        Connection.ExecuteAsync(sql, parameters, Transaction);

    /// <summary>Completes once the statements are durable as the store promises; throws when they are not saved.</summary>
    public abstract Task CommitAsync();

    public abstract ValueTask DisposeAsync();
}
