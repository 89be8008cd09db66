using System.Data.Common;
using Dapper;

namespace Dicewyn.Server.Storage;

/// <summary>A connection and its write transaction; rolled back on dispose unless committed.</summary>
public sealed class WriteScope : IAsyncDisposable
{
    private readonly Action? release;
    private readonly bool ownsConnection;
    private bool committed;

    /// <param name="release">Runs last, once the scope is done with the connection.</param>
    /// <param name="ownsConnection">False for a long-lived connection that outlives the scope.</param>
    public WriteScope(DbConnection connection, DbTransaction transaction, Action? release, bool ownsConnection = true)
    {
        Connection = connection;
        Transaction = transaction;
        this.release = release;
        this.ownsConnection = ownsConnection;
    }

    public DbConnection Connection { get; }

    public DbTransaction Transaction { get; }

    public Task<int> ExecuteAsync(string sql, object? parameters = null) =>
        Connection.ExecuteAsync(sql, parameters, Transaction);

    public async Task CommitAsync()
    {
        await Transaction.CommitAsync();
        committed = true;
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (!committed)
            {
                await Transaction.RollbackAsync();
            }
        }
        catch (InvalidOperationException)
        {
            // The connection broke; there is nothing left to roll back.
        }
        finally
        {
            await Transaction.DisposeAsync();
            if (ownsConnection)
            {
                await Connection.DisposeAsync();
            }
            release?.Invoke();
        }
    }
}
