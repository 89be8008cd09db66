using System.Data.Common;

namespace Dicewyn.Server.Storage;

/// <summary>A connection of its own and its write transaction; rolled back on dispose unless committed.</summary>
public sealed class ConnectionWriteScope(DbConnection connection, DbTransaction transaction) : WriteScope(connection, transaction)
{
    private bool committed;

    public override async Task CommitAsync()
    {
        await Transaction.CommitAsync();
        committed = true;
    }

    public override async ValueTask DisposeAsync()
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
        }
    }
}
