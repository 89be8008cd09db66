using System.Data.Common;

namespace Dicewyn.Server.Storage;

// A record's read and write run on every request: their statements are bound straight on the connection's kept
// commands rather than through Dapper, which makes a command, its parameters and their names on every call.
public sealed partial class SqliteBackendStore
{
    protected override Task<IReadOnlyList<StoredEntry>> ReadUserDataAsync(DbConnection connection, string playerId, bool includePrivate)
    {
        var prepared = (PreparedSqliteConnection)connection;
        var select = prepared.Statement(SelectUserDataSql, "@Id", "@All");
        select.Parameters[0].Value = playerId;
        select.Parameters[1].Value = includePrivate ? 1L : 0L;
        return Task.FromResult(prepared.Run(select, static command =>
        {
            using var reader = command.ExecuteReader();
            var entries = new List<StoredEntry>();
            while (reader.Read())
            {
                entries.Add(new StoredEntry(reader.GetString(0), reader.GetString(1), reader.GetInt64(2) == 1, reader.GetInt64(3)));
            }
            return (IReadOnlyList<StoredEntry>)entries;
        }));
    }

    protected override Task<HashSet<string>> ReadDataKeysAsync(WriteScope scope, string playerId)
    {
        var connection = (PreparedSqliteConnection)scope.Connection;
        var select = connection.Statement(SelectDataKeysSql, "@Id");
        select.Parameters[0].Value = playerId;
        return Task.FromResult(connection.Run(select, static command =>
        {
            using var reader = command.ExecuteReader();
            var keys = new HashSet<string>(StringComparer.Ordinal);
            while (reader.Read())
            {
                keys.Add(reader.GetString(0));
            }
            return keys;
        }));
    }

    // Up to this many entries go in one statement (a write names two or three keys as a rule).
    private const int UpsertRows = 4;

    // [n - 1]: the upsert of n entries and its parameters (@Id, @Public, @Now, then @K0, @V0, @K1 ...).
    private static readonly (string Sql, string[] Names)[] Upserts = [.. Enumerable.Range(1, UpsertRows).Select(UpsertOf)];

    private static (string Sql, string[] Names) UpsertOf(int rows)
    {
        var values = string.Join(", ", Enumerable.Range(0, rows).Select(i => $"(@Id, @K{i}, @V{i}, @Public, @Now)"));
        var sql = UpsertUserDataStartSql + values + UpsertUserDataConflictSql;
        return (sql, ["@Id", "@Public", "@Now", .. Enumerable.Range(0, rows).SelectMany(i => new[] { $"@K{i}", $"@V{i}" })]);
    }

    protected override Task UpsertUserDataAsync(WriteScope scope, string playerId, IReadOnlyDictionary<string, string> entries, bool isPublic, long now)
    {
        var connection = (PreparedSqliteConnection)scope.Connection;
        using var pending = entries.GetEnumerator();
        for (var left = entries.Count; left > 0; left -= UpsertRows)
        {
            var (sql, names) = Upserts[Math.Min(left, UpsertRows) - 1];
            var upsert = connection.Statement(sql, names);
            upsert.Parameters[0].Value = playerId;
            upsert.Parameters[1].Value = isPublic ? 1L : 0L;
            upsert.Parameters[2].Value = now;
            for (var p = 3; p < names.Length; p += 2)
            {
                pending.MoveNext();
                upsert.Parameters[p].Value = pending.Current.Key;
                upsert.Parameters[p + 1].Value = pending.Current.Value;
            }
            connection.Run(upsert, static command => command.ExecuteNonQuery());
        }
        return Task.CompletedTask;
    }
}
