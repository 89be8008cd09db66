using System.Data.Common;
using Dapper;

namespace Dicewyn.Server.Storage;

/// <summary>A connection and its write transaction; rolled back on dispose unless committed.</summary>
public sealed class WriteScope : IAsyncDisposable
{
    private readonly Action? release;
    private bool committed;

    public WriteScope(DbConnection connection, DbTransaction transaction, Action? release)
    {
        Connection = connection;
        Transaction = transaction;
        this.release = release;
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
            await Connection.DisposeAsync();
            release?.Invoke();
        }
    }
}
