/*
 * Stores Orleans' cluster membership in two PostgreSQL tables that the silos share.
 * InitializeMembershipTable has to run first, since it creates the tables the other methods query.
 * InsertRow and UpdateRow pass their row change to ChangeAsync, which commits it together with a
 * step of the cluster's version, or returns false and leaves both untouched. ReadRow and ReadAll
 * share ReadAsync, which returns rows and version from one snapshot along with the etags a later
 * change must hand back. UpdateIAmAlive and CleanupDefunctSiloEntries write without moving the
 * version.
 */
using System.Globalization;
using System.Text.Json;
using Npgsql;

namespace Dicewyn.Server.Cluster;

/// <summary>
/// Cluster membership in the PostgreSQL store, through Npgsql: a version row per cluster and one row
/// per silo, each with an etag, changed only in a transaction that also moves the version on, so two
/// silos can never both win a conflicting change.
/// </summary>
internal sealed class PostgresMembershipTable(string connectionString, string clusterId) : IMembershipTable, IDisposable
{
    /// <summary>
    /// The entry is JSON, while etag and i_am_alive are columns of their own, so that SQL can
    /// compare the one and refresh the other without touching the JSON. IF NOT EXISTS lets each
    /// starting silo run this again.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS dicewyn_cluster_version (
            cluster_id text PRIMARY KEY,
            version integer NOT NULL);
        CREATE TABLE IF NOT EXISTS dicewyn_cluster_member (
            cluster_id text NOT NULL,
            address text NOT NULL,
            entry text NOT NULL,
            etag integer NOT NULL,
            i_am_alive timestamptz NOT NULL,
            PRIMARY KEY (cluster_id, address));
        """;

    private readonly NpgsqlDataSource source = NpgsqlDataSource.Create(connectionString);

    public async Task InitializeMembershipTable(bool tryInitTableVersion)
    {
        await using var connection = await source.OpenConnectionAsync();
        // The advisory lock belongs to the database session, not to a transaction, so the unlock
        // below must use this same connection. A second silo waits here until then.
        await using (var lockTables = new NpgsqlCommand("SELECT pg_advisory_lock(5151)", connection))
        {
            // Two silos starting at once must not both create the tables.
            await lockTables.ExecuteNonQueryAsync();
        }

        try
        {
            await using (var create = new NpgsqlCommand(Schema, connection))
            {
                await create.ExecuteNonQueryAsync();
            }

            if (tryInitTableVersion)
            {
                // A silo joining a running cluster leaves its version alone: if the row holds 7,
                // the conflict is ignored and 7 stays.
                await using var init = new NpgsqlCommand(
                    "INSERT INTO dicewyn_cluster_version (cluster_id, version) VALUES (@c, 0) ON CONFLICT DO NOTHING", connection);
                init.Parameters.AddWithValue("c", clusterId);
                await init.ExecuteNonQueryAsync();
            }
        }
        finally
        {
            // A session lock outlasts a failed statement, so it is released in the finally block
            // even when creating the tables throws.
            await using var unlock = new NpgsqlCommand("SELECT pg_advisory_unlock(5151)", connection);
            await unlock.ExecuteNonQueryAsync();
        }
    }

    /// <summary>
    /// The parameter hides the constructor's clusterId, so the caller chooses the cluster. With its
    /// version row gone, ChangeAsync matches nothing and returns false until
    /// InitializeMembershipTable inserts the row again.
    /// </summary>
    public async Task DeleteMembershipTableEntries(string clusterId)
    {
        await using var connection = await source.OpenConnectionAsync();
        await using var delete = new NpgsqlCommand(
            "DELETE FROM dicewyn_cluster_member WHERE cluster_id = @c; DELETE FROM dicewyn_cluster_version WHERE cluster_id = @c", connection);
        delete.Parameters.AddWithValue("c", clusterId);
        await delete.ExecuteNonQueryAsync();
    }

    public async Task CleanupDefunctSiloEntries(DateTimeOffset beforeDate)
    {
        await using var connection = await source.OpenConnectionAsync();
        await using var read = new NpgsqlCommand(
            "SELECT address, entry FROM dicewyn_cluster_member WHERE cluster_id = @c AND i_am_alive < @before", connection);
        read.Parameters.AddWithValue("c", clusterId);
        read.Parameters.AddWithValue("before", beforeDate.UtcDateTime);
        // Addresses are collected first because an Npgsql connection cannot run another command
        // while a reader is open on it.
        var dead = new List<string>();
        await using (var reader = await read.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
            {
                var stored = JsonSerializer.Deserialize<StoredMembershipEntry>(reader.GetString(1));
                // An old heartbeat alone is not enough to delete a row; the silo must also be
                // marked dead, which is known only from the JSON.
                if (stored?.Status == (int)SiloStatus.Dead)
                {
                    dead.Add(reader.GetString(0));
                }
            }
        }

        foreach (var address in dead)
        {
            await using var delete = new NpgsqlCommand("DELETE FROM dicewyn_cluster_member WHERE cluster_id = @c AND address = @a", connection);
            delete.Parameters.AddWithValue("c", clusterId);
            delete.Parameters.AddWithValue("a", address);
            await delete.ExecuteNonQueryAsync();
        }
    }

    public Task<MembershipTableData> ReadRow(SiloAddress key) => ReadAsync(key.ToParsableString());

    public Task<MembershipTableData> ReadAll() => ReadAsync(null);

    private async Task<MembershipTableData> ReadAsync(string? address)
    {
        await using var connection = await source.OpenConnectionAsync();
        // Repeatable read gives both SELECTs the same snapshot. Otherwise a change committed
        // between them could pair an old version with newer rows.
        await using var transaction = await connection.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead);
        var version = await VersionAsync(connection, transaction);
        await using var read = new NpgsqlCommand(
            "SELECT entry, etag, i_am_alive FROM dicewyn_cluster_member WHERE cluster_id = @c" + (address is null ? string.Empty : " AND address = @a"),
            connection,
            transaction);
        read.Parameters.AddWithValue("c", clusterId);
        if (address is not null)
        {
            read.Parameters.AddWithValue("a", address);
        }

        var rows = new List<Tuple<MembershipEntry, string>>();
        await using (var reader = await read.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
            {
                var stored = JsonSerializer.Deserialize<StoredMembershipEntry>(reader.GetString(0))!;
                // Sets only the kind and does not shift the time.
                var alive = DateTime.SpecifyKind(reader.GetDateTime(2), DateTimeKind.Utc);
                rows.Add(Tuple.Create(stored.ToEntry(alive), reader.GetInt32(1).ToString(CultureInfo.InvariantCulture)));
            }
        }

        await transaction.CommitAsync();
        // The version serves as its own etag: version 7 goes out with etag "7", which ChangeAsync
        // parses back to find the row it was read from.
        return new MembershipTableData(rows, new TableVersion(version, version.ToString(CultureInfo.InvariantCulture)));
    }

    public Task<bool> InsertRow(MembershipEntry entry, TableVersion tableVersion) =>
        ChangeAsync(tableVersion, async (connection, transaction) =>
        {
            // A new row starts at etag 0. If the address already has a row, nothing is inserted,
            // the result is false and ChangeAsync rolls the version back too.
            await using var insert = new NpgsqlCommand(
                "INSERT INTO dicewyn_cluster_member (cluster_id, address, entry, etag, i_am_alive) VALUES (@c, @a, @e, 0, @alive) ON CONFLICT DO NOTHING",
                connection,
                transaction);
            AddEntry(insert, entry);
            return await insert.ExecuteNonQueryAsync() == 1;
        });

    public Task<bool> UpdateRow(MembershipEntry entry, string etag, TableVersion tableVersion) =>
        ChangeAsync(tableVersion, async (connection, transaction) =>
        {
            // Matches only while the row still has the etag the caller read: with etag 3 the row
            // becomes 4, and a second caller also holding 3 updates no row and gets false.
            await using var update = new NpgsqlCommand(
                "UPDATE dicewyn_cluster_member SET entry = @e, etag = etag + 1, i_am_alive = @alive WHERE cluster_id = @c AND address = @a AND etag = @etag",
                connection,
                transaction);
            AddEntry(update, entry);
            update.Parameters.AddWithValue("etag", int.Parse(etag, CultureInfo.InvariantCulture));
            return await update.ExecuteNonQueryAsync() == 1;
        });

    /// <summary>
    /// Leaves etag and version alone, so a heartbeat never makes another silo's pending UpdateRow
    /// fail. If the silo has no row, nothing happens.
    /// </summary>
    public async Task UpdateIAmAlive(MembershipEntry entry)
    {
        await using var connection = await source.OpenConnectionAsync();
        await using var update = new NpgsqlCommand(
            "UPDATE dicewyn_cluster_member SET i_am_alive = @alive WHERE cluster_id = @c AND address = @a", connection);
        update.Parameters.AddWithValue("c", clusterId);
        update.Parameters.AddWithValue("a", entry.SiloAddress.ToParsableString());
        update.Parameters.AddWithValue("alive", entry.IAmAliveTime.ToUniversalTime());
        await update.ExecuteNonQueryAsync();
    }

    /// <summary>Moves the version from the one read to the next and makes the row change; all or nothing.</summary>
    private async Task<bool> ChangeAsync(TableVersion tableVersion, Func<NpgsqlConnection, NpgsqlTransaction, Task<bool>> change)
    {
        await using var connection = await source.OpenConnectionAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        // Suppose two silos both read version 7 and ask for 8. The first update locks the row; the
        // second waits, then finds 8 instead of 7, matches no row and returns false.
        await using var bump = new NpgsqlCommand(
            "UPDATE dicewyn_cluster_version SET version = @next WHERE cluster_id = @c AND version = @read", connection, transaction);
        bump.Parameters.AddWithValue("c", clusterId);
        bump.Parameters.AddWithValue("next", tableVersion.Version);
        bump.Parameters.AddWithValue("read", int.Parse(tableVersion.VersionEtag, CultureInfo.InvariantCulture));
        // The row change runs only once the version step has succeeded, and if it then fails, the
        // rollback undoes that step as well.
        if (await bump.ExecuteNonQueryAsync() != 1 || !await change(connection, transaction))
        {
            await transaction.RollbackAsync();
            return false;
        }

        await transaction.CommitAsync();
        return true;
    }

    /// <summary>
    /// Fills the parameters that insert and update share. The address must keep the
    /// ToParsableString form, since ReadRow and UpdateIAmAlive look rows up by that text.
    /// </summary>
    private void AddEntry(NpgsqlCommand command, MembershipEntry entry)
    {
        command.Parameters.AddWithValue("c", clusterId);
        command.Parameters.AddWithValue("a", entry.SiloAddress.ToParsableString());
        command.Parameters.AddWithValue("e", JsonSerializer.Serialize(StoredMembershipEntry.From(entry)));
        command.Parameters.AddWithValue("alive", entry.IAmAliveTime.ToUniversalTime());
    }

    private async Task<int> VersionAsync(NpgsqlConnection connection, NpgsqlTransaction transaction)
    {
        await using var read = new NpgsqlCommand("SELECT version FROM dicewyn_cluster_version WHERE cluster_id = @c", connection, transaction);
        read.Parameters.AddWithValue("c", clusterId);
        // A missing version row yields null from the query and is reported as version 0.
        return await read.ExecuteScalarAsync() is int version ? version : 0;
    }

    public void Dispose() => source.Dispose();
}
