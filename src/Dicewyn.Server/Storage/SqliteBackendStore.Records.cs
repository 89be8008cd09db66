using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Dicewyn.Server.Storage;

// A record's read and write run on every request: their statements are bound straight on the connection's kept
// commands rather than through Dapper, which makes a command, its parameters and their names on every call.
public sealed partial class SqliteBackendStore
{
    protected override Task<IReadOnlyList<StoredEntry>> ReadUserDataAsync(DbConnection connection, string playerId, bool includePrivate)
    {
        var select = ((PreparedSqliteConnection)connection).Statement(SelectUserDataSql, "@Id", "@All");
        select.Parameters[0].Value = playerId;
        select.Parameters[1].Value = includePrivate ? 1L : 0L;
        return Task.FromResult(Run(select, static command =>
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
        var select = ((PreparedSqliteConnection)scope.Connection).Statement(SelectDataKeysSql, "@Id");
        select.Parameters[0].Value = playerId;
        return Task.FromResult(Run(select, static command =>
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

    protected override Task UpsertUserDataAsync(WriteScope scope, string playerId, IReadOnlyDictionary<string, string> entries, bool isPublic, long now)
    {
        var upsert = ((PreparedSqliteConnection)scope.Connection).Statement(UpsertUserDataSql, "@Id", "@Key", "@Value", "@Public", "@Now");
        upsert.Parameters[0].Value = playerId;
        upsert.Parameters[3].Value = isPublic ? 1L : 0L;
        upsert.Parameters[4].Value = now;
        foreach (var (key, value) in entries)
        {
            upsert.Parameters[1].Value = key;
            upsert.Parameters[2].Value = value;
            Run(upsert, static command => command.ExecuteNonQuery());
        }
        return Task.CompletedTask;
    }

    private static T Run<T>(SqliteCommand statement, Func<SqliteCommand, T> run)
    {
        try
        {
            return run(statement);
        }
        catch
        {
            ((PreparedSqliteConnection)statement.Connection!).Discard(statement);
            throw;
        }
    }
}
