/*
 * Supplies SqlBackendStore with pooled PostgreSQL connections, write transactions and the two
 * locks its shared SQL relies on: a row lock on one account and an advisory lock for migrations.
 * One data source serves them all and lives until Dispose.
 */
using System.Data.Common;
using Dapper;
using Npgsql;

namespace Dicewyn.Server.Storage;

/// <summary>The store in PostgreSQL, shared by every node of a cluster.</summary>
public sealed class PostgresBackendStore : SqlBackendStore, IDisposable
{
    private const long MigrationLockId = 73_50_0001;
    private readonly NpgsqlDataSource dataSource;

    public PostgresBackendStore(string connectionString) => dataSource = NpgsqlDataSource.Create(connectionString);

    protected override string LockAccountSql => "SELECT id FROM accounts WHERE id = @Id FOR UPDATE";

    protected override async Task<DbConnection> OpenAsync() => await dataSource.OpenConnectionAsync();

    protected override async Task<WriteScope> BeginWriteAsync()
    {
        var connection = await dataSource.OpenConnectionAsync();
        // Until the scope exists nothing else owns the connection, so a failed begin has to give
        // it back here.
        try
        {
            var transaction = await connection.BeginTransactionAsync();
            return new ConnectionWriteScope(connection, transaction);
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// The lock is held until the transaction ends, so there is no unlock call.
    /// </summary>
    protected override Task LockForMigrationAsync(WriteScope scope) =>
        scope.Connection.ExecuteAsync("SELECT pg_advisory_xact_lock(@Id)", new { Id = MigrationLockId }, scope.Transaction);

    public void Dispose() => dataSource.Dispose();
}
