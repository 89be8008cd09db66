/*
 * Starts PostgreSQL only where it is available, and otherwise leaves the instance null, so that
 * NewDatabaseAsync throws instead.
 */
using Dicewyn.Testing;
using Npgsql;
using Xunit;

namespace Dicewyn.Server.Tests.Storage;

/// <summary>One throw-away PostgreSQL server for the class; every test gets a database of its own.</summary>
public sealed class PostgresFixture : IAsyncLifetime
{
    private PostgresInstance? instance;

    public async Task InitializeAsync()
    {
        if (PostgresInstance.IsAvailable)
        {
            instance = await PostgresInstance.StartAsync();
        }
    }

    public async Task<string> NewDatabaseAsync()
    {
        var pg = instance ?? throw new InvalidOperationException("PostgreSQL is not installed");
        // A GUID may begin with a digit, so the leading letter keeps the name valid without
        // quotes. The name goes into the SQL text because CREATE DATABASE takes no parameters.
        var name = "t" + Guid.NewGuid().ToString("N");
        await using var connection = new NpgsqlConnection(pg.ConnectionString());
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
        await command.ExecuteNonQueryAsync();
        return pg.ConnectionString(name);
    }

    public Task DisposeAsync()
    {
        // Closes idle pooled connections before the server they lead to is disposed.
        NpgsqlConnection.ClearAllPools();
        instance?.Dispose();
        return Task.CompletedTask;
    }
}
