/*
 * Turns storage requests into SQL: reads take a connection from OpenAsync, and writes run in a
 * scope from BeginWriteAsync that must reach CommitAsync, since leaving earlier, by return or
 * exception, keeps nothing. Writes that enforce a cap call LockAccountAsync first, then count or
 * trim, then insert, so the count still holds when the row goes in. MigrateAsync brings the tables
 * up to date and has to finish before the other methods are used. Expected refusals come back as
 * null, false or an outcome value. The time is passed in by the caller and compared with stored
 * expiries as it stands.
 */
using System.Data.Common;
using Dapper;
using Dicewyn.Server.Accounts;
using Dicewyn.Server.Auth;

namespace Dicewyn.Server.Storage;

/// <summary>
/// The store's SQL, shared by SQLite and PostgreSQL; the subclasses say how to connect, how writes are
/// serialised and how a record's row is locked.
/// </summary>
public abstract partial class SqlBackendStore : IBackendStore
{
    /// <summary>
    /// The aliases match the members of Account, which Dapper fills by name; a renamed member needs
    /// its alias changed too.
    /// </summary>
    private const string AccountColumns =
        "id AS Id, custom_id AS CustomId, email AS Email, password_hash AS PasswordHash, social_id AS SocialId, display_name AS DisplayName";

    /// <summary>A pooled connection for reads.</summary>
    protected abstract Task<DbConnection> OpenAsync();

    /// <summary>A connection with a write transaction begun; disposing the scope releases both.</summary>
    protected abstract Task<WriteScope> BeginWriteAsync();

    /// <summary>Selects the account row so that concurrent writers of one record wait for each other.</summary>
    protected abstract string? LockAccountSql { get; }

    // Holds the account's row for the rest of the write, where the store needs that to keep counts exact.
    private async Task LockAccountAsync(WriteScope scope, string playerId)
    {
        // With no lock statement, the way the store serialises its writes has to keep the counts
        // exact. Otherwise the row stays locked until the scope's transaction ends; an id with no
        // account locks nothing.
        if (LockAccountSql is not null)
        {
            await scope.Connection.ExecuteScalarAsync<string?>(LockAccountSql, new { Id = playerId }, scope.Transaction);
        }
    }

    /// <summary>Keeps two nodes from migrating at once.</summary>
    protected abstract Task LockForMigrationAsync(WriteScope scope);

    /// <summary>
    /// Brings the schema up to the newest step in one transaction, so a step that fails leaves the
    /// database at the version it had. Running it on a current database changes nothing.
    /// </summary>
    public async Task MigrateAsync()
    {
        await using var scope = await BeginWriteAsync();
        // Taken before the version is read: a second node waits here, then reads the version the
        // first one committed and finds no steps left.
        await LockForMigrationAsync(scope);
        await scope.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)");
        var version = await scope.Connection.ExecuteScalarAsync<long?>("SELECT MAX(version) FROM schema_version", transaction: scope.Transaction) ?? 0;
        // A version is the number of steps done, so it is also the index of the next one: at
        // version 3 with 5 steps, Steps[3] and Steps[4] run and are recorded as 4 and 5. Steps may
        // therefore only be added at the end, never reordered or removed.
        for (var step = (int)version; step < Migrations.Steps.Count; step++)
        {
            await scope.ExecuteAsync(Migrations.Steps[step]);
            // Hashing cannot be done by the step's SQL, so it follows at once in the same
            // transaction; the version is not recorded unless the columns are filled.
            if (step + 1 == Migrations.HashedSecretsVersion)
            {
                await FillHashesAndKeysAsync(scope);
            }
            await scope.ExecuteAsync("INSERT INTO schema_version (version) VALUES (@V)", new { V = step + 1 });
        }
        await scope.CommitAsync();
    }

    // Accounts made before custom ids were hashed keep working: their ids move to the hash column, and
    // of addresses that differ only in case the oldest takes the key (the others stay reachable by their
    // exact spelling).
    private static async Task FillHashesAndKeysAsync(WriteScope scope)
    {
        // Dapper reads all the rows into memory before returning, so the updates below do not run
        // against an open reader on the same connection.
        var guests = await scope.Connection.QueryAsync<(string Id, string CustomId)>(
            "SELECT id, custom_id FROM accounts WHERE custom_id IS NOT NULL", transaction: scope.Transaction);
        foreach (var (id, customId) in guests)
        {
            // Both columns change in one statement, so no account is left with its id in neither
            // or in both.
            await scope.ExecuteAsync("UPDATE accounts SET custom_id_hash = @Hash, custom_id = NULL WHERE id = @Id",
                new { Hash = TokenText.Hash(customId), Id = id });
        }
        var mailed = await scope.Connection.QueryAsync<(string Id, string Email)>(
            "SELECT id, email FROM accounts WHERE email IS NOT NULL ORDER BY created_at, id", transaction: scope.Transaction);
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (id, email) in mailed)
        {
            // Rows arrive oldest first, and Add is true only for the first account with a given
            // key; a later one gets no key here and is found by its email column in
            // FindByEmailAsync.
            if (taken.Add(EmailKey.Of(email)))
            {
                await scope.ExecuteAsync("UPDATE accounts SET email_key = @Key WHERE id = @Id", new { Key = EmailKey.Of(email), Id = id });
            }
        }
    }

    public Task<SignInOutcome?> SignInCustomIdAsync(string customIdHash, bool create, string newId, long now) =>
        SignInByColumnAsync("custom_id_hash", customIdHash, create, newId, now);

    public Task<SignInOutcome?> SignInSocialAsync(string socialId, bool create, string newId, long now) =>
        SignInByColumnAsync("social_id", socialId, create, newId, now);

    /// <summary>
    /// Finds the account holding the value, or makes one with newId when create is set; null means
    /// there was none and create was false.
    /// </summary>
    private async Task<SignInOutcome?> SignInByColumnAsync(string column, string value, bool create, string newId, long now)
    {
        // The column name is one of two constants above, never caller input.
        var select = $"SELECT {AccountColumns} FROM accounts WHERE {column} = @Value";
        // A returning player is answered from this plain read without taking a write transaction.
        // The connection is released before the write begins, so one sign-in does not hold two.
        await using (var read = await OpenAsync())
        {
            var existing = await read.QuerySingleOrDefaultAsync<Account>(select, new { Value = value });
            if (existing is not null || !create)
            {
                return existing is null ? null : new SignInOutcome(existing, false);
            }
        }
        await using var scope = await BeginWriteAsync();
        // Another sign-in may have created the account since the read above. The conflict clause
        // then inserts nothing, the select below returns that other account, and Created is false,
        // so of two racing first sign-ins only one reports a new account.
        var inserted = await scope.ExecuteAsync(
            $"INSERT INTO accounts (id, {column}, created_at) VALUES (@Id, @Value, @Now) ON CONFLICT ({column}) DO NOTHING",
            new { Id = newId, Value = value, Now = now });
        var account = await scope.Connection.QuerySingleAsync<Account>(select, new { Value = value }, scope.Transaction);
        await scope.CommitAsync();
        return new SignInOutcome(account, inserted == 1);
    }

    /// <summary>
    /// The conflict clause names no column, so a clash on any unique column inserts nothing and
    /// gives false instead of an exception. The address is stored as typed, only trimmed, with its
    /// key beside it for lookups.
    /// </summary>
    public async Task<bool> CreateEmailAccountAsync(string id, string email, string passwordHash, long now)
    {
        await using var scope = await BeginWriteAsync();
        var inserted = await scope.ExecuteAsync(
            "INSERT INTO accounts (id, email, email_key, password_hash, created_at) VALUES (@Id, @Email, @Key, @Hash, @Now) ON CONFLICT DO NOTHING",
            new { Id = id, Email = email.Trim(), Key = EmailKey.Of(email), Hash = passwordHash, Now = now });
        await scope.CommitAsync();
        return inserted == 1;
    }

    /// <summary>
    /// Two rows can match, one by key and one by exact spelling; the exact one sorts as 0, the
    /// other as 1, and the first is taken.
    /// </summary>
    public async Task<Account?> FindByEmailAsync(string email)
    {
        await using var connection = await OpenAsync();
        // The exact spelling first, so an older account that differs only in case stays reachable.
        return await connection.QueryFirstOrDefaultAsync<Account>(
            $"SELECT {AccountColumns} FROM accounts WHERE email_key = @Key OR email = @Exact ORDER BY CASE WHEN email = @Exact THEN 0 ELSE 1 END",
            new { Key = EmailKey.Of(email), Exact = email.Trim() });
    }

    public async Task<Account?> GetAccountAsync(string playerId)
    {
        await using var connection = await OpenAsync();
        return await connection.QuerySingleOrDefaultAsync<Account>($"SELECT {AccountColumns} FROM accounts WHERE id = @Id", new { Id = playerId });
    }

    /// <summary>
    /// Moves a social id to the player. If another account holds it, nothing changes unless force
    /// is set; a player who already holds it is simply linked again.
    /// </summary>
    public async Task<LinkOutcome> LinkSocialAsync(string playerId, string socialId, bool force)
    {
        await using var scope = await BeginWriteAsync();
        var holder = await scope.Connection.ExecuteScalarAsync<string?>(
            "SELECT id FROM accounts WHERE social_id = @Social", new { Social = socialId }, scope.Transaction);
        if (holder is not null && holder != playerId)
        {
            if (!force)
            {
                return LinkOutcome.ClaimedByOther;
            }
            // The old holder is cleared first, because social_id is unique (the conflict clause in
            // SignInByColumnAsync depends on that) and the next update would fail while two rows
            // shared it. Both updates commit together, so the id is never lost between them.
            await scope.ExecuteAsync("UPDATE accounts SET social_id = NULL WHERE id = @Id", new { Id = holder });
        }
        await scope.ExecuteAsync("UPDATE accounts SET social_id = @Social WHERE id = @Id", new { Social = socialId, Id = playerId });
        await scope.CommitAsync();
        return LinkOutcome.Linked;
    }

    public async Task SetDisplayNameAsync(string playerId, string displayName)
    {
        await using var scope = await BeginWriteAsync();
        await scope.ExecuteAsync("UPDATE accounts SET display_name = @Name WHERE id = @Id", new { Name = displayName, Id = playerId });
        await scope.CommitAsync();
    }

    /// <summary>
    /// Opens the connection and leaves the query to ReadUserDataAsync, so a store can replace the
    /// whole read or just the way its statement runs.
    /// </summary>
    public virtual async Task<IReadOnlyList<StoredEntry>> GetUserDataAsync(string playerId, bool includePrivate)
    {
        await using var connection = await OpenAsync();
        return await ReadUserDataAsync(connection, playerId, includePrivate);
    }

    // The statements of a record's read and write, which a store may run its own way (they run on every request).
    protected const string SelectUserDataSql =
        "SELECT data_key, value, is_public, updated_at FROM user_data WHERE player_id = @Id AND (is_public = 1 OR @All = 1) ORDER BY data_key";

    protected const string SelectDataKeysSql = "SELECT data_key FROM user_data WHERE player_id = @Id";

    /// <summary>
    /// Ends just before the value rows, and the conflict text starts just after them, so a store
    /// can put its own list of rows in between; UpsertUserDataSql puts in one.
    /// </summary>
    protected const string UpsertUserDataStartSql = "INSERT INTO user_data (player_id, data_key, value, is_public, updated_at) VALUES ";

    protected const string UpsertUserDataConflictSql =
        " ON CONFLICT (player_id, data_key) DO UPDATE SET value = excluded.value, is_public = excluded.is_public, updated_at = excluded.updated_at";

    private const string UpsertUserDataSql = UpsertUserDataStartSql + "(@Id, @Key, @Value, @Public, @Now)" + UpsertUserDataConflictSql;

    protected virtual async Task<IReadOnlyList<StoredEntry>> ReadUserDataAsync(DbConnection connection, string playerId, bool includePrivate)
    {
        var rows = await connection.QueryAsync<(string Key, string Value, long IsPublic, long UpdatedAt)>(
            SelectUserDataSql, new { Id = playerId, All = includePrivate ? 1L : 0L });
        return [.. rows.Select(r => new StoredEntry(r.Key, r.Value, r.IsPublic == 1, r.UpdatedAt))];
    }

    protected virtual async Task<HashSet<string>> ReadDataKeysAsync(WriteScope scope, string playerId) =>
        (await scope.Connection.QueryAsync<string>(SelectDataKeysSql, new { Id = playerId }, scope.Transaction)).ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// Gives one parameter object per entry to the one-row statement, which Dapper runs once for
    /// each of them.
    /// </summary>
    protected virtual Task UpsertUserDataAsync(WriteScope scope, string playerId, IReadOnlyDictionary<string, string> entries, bool isPublic, long now) =>
        scope.ExecuteAsync(UpsertUserDataSql, entries.Select(e => new { Id = playerId, e.Key, e.Value, Public = isPublic ? 1L : 0L, Now = now }));

    /// <summary>
    /// Saves all the entries or none. False means the record would have held more than maxKeys
    /// keys.
    /// </summary>
    public virtual async Task<bool> WriteUserDataAsync(string playerId, IReadOnlyDictionary<string, string> entries, bool isPublic, long now, int maxKeys)
    {
        await using var scope = await BeginWriteAsync();
        await LockAccountAsync(scope, playerId);
        // Read under the lock, so no other writer of this record can add keys between this count
        // and the commit.
        var existing = await ReadDataKeysAsync(scope, playerId);
        var added = 0;
        foreach (var key in entries.Keys)
        {
            added += existing.Contains(key) ? 0 : 1;
        }
        // Overwriting a key costs nothing: with 98 keys stored and 3 sent, one of them known, the
        // total is 98 + 2 = 100, which a cap of 100 still allows.
        if (existing.Count + added > maxKeys)
        {
            return false;
        }
        await UpsertUserDataAsync(scope, playerId, entries, isPublic, now);
        await scope.CommitAsync();
        return true;
    }

    /// <summary>
    /// The join leaves out a friend with no account row. The id breaks ties between equal times, so
    /// the order is the same on each call.
    /// </summary>
    public async Task<IReadOnlyList<StoredFriend>> ListFriendsAsync(string playerId)
    {
        await using var connection = await OpenAsync();
        var rows = await connection.QueryAsync<StoredFriend>(
            """
            SELECT f.friend_id AS FriendId, a.display_name AS DisplayName
            FROM friends f JOIN accounts a ON a.id = f.friend_id
            WHERE f.player_id = @Id ORDER BY f.added_at, f.friend_id
            """,
            new { Id = playerId });
        return [.. rows];
    }

    /// <summary>
    /// Adds the friend to this player's list only; the other player's list is not touched.
    /// </summary>
    public async Task<FriendAddOutcome> AddFriendAsync(string playerId, string friendId, long now, int maxFriends)
    {
        await using var scope = await BeginWriteAsync();
        await LockAccountAsync(scope, playerId);
        // Counted under the lock, so parallel adds cannot pass the cap together.
        var count = await scope.Connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM friends WHERE player_id = @Id", new { Id = playerId }, scope.Transaction);
        // With a cap of 50, the 50th friend is added at a count of 49 and the next call is turned
        // away.
        if (count >= maxFriends)
        {
            return FriendAddOutcome.ListFull;
        }
        var exists = await scope.Connection.ExecuteScalarAsync<string?>("SELECT id FROM accounts WHERE id = @Id", new { Id = friendId }, scope.Transaction);
        if (exists is null)
        {
            return FriendAddOutcome.PlayerNotFound;
        }
        // No row inserted means the pair was there already, and its added_at stays as it was.
        var inserted = await scope.ExecuteAsync(
            "INSERT INTO friends (player_id, friend_id, added_at) VALUES (@Id, @Friend, @Now) ON CONFLICT (player_id, friend_id) DO NOTHING",
            new { Id = playerId, Friend = friendId, Now = now });
        await scope.CommitAsync();
        return inserted == 1 ? FriendAddOutcome.Added : FriendAddOutcome.AlreadyFriends;
    }

    public async Task<bool> RemoveFriendAsync(string playerId, string friendId)
    {
        await using var scope = await BeginWriteAsync();
        var removed = await scope.ExecuteAsync("DELETE FROM friends WHERE player_id = @Id AND friend_id = @Friend", new { Id = playerId, Friend = friendId });
        await scope.CommitAsync();
        return removed == 1;
    }

    /// <summary>
    /// Reuses StoredFriend, so FriendId holds the id of the blocked player here.
    /// </summary>
    public async Task<IReadOnlyList<StoredFriend>> ListBlockedAsync(string playerId)
    {
        await using var connection = await OpenAsync();
        var rows = await connection.QueryAsync<StoredFriend>(
            """
            SELECT b.blocked_id AS FriendId, a.display_name AS DisplayName
            FROM blocks b JOIN accounts a ON a.id = b.blocked_id
            WHERE b.player_id = @Id ORDER BY b.blocked_at, b.blocked_id
            """,
            new { Id = playerId });
        return [.. rows];
    }

    /// <summary>
    /// Blocks a player and drops them from the blocker's friends in one transaction. The outcomes
    /// are those of AddFriendAsync, so AlreadyFriends here means already blocked.
    /// </summary>
    public async Task<FriendAddOutcome> BlockAsync(string playerId, string blockedId, long now, int maxBlocked)
    {
        await using var scope = await BeginWriteAsync();
        await LockAccountAsync(scope, playerId);
        var count = await scope.Connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM blocks WHERE player_id = @Id", new { Id = playerId }, scope.Transaction);
        var exists = await scope.Connection.ExecuteScalarAsync<string?>("SELECT id FROM accounts WHERE id = @Id", new { Id = blockedId }, scope.Transaction);
        if (exists is null)
        {
            return FriendAddOutcome.PlayerNotFound;
        }
        var already = await scope.Connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM blocks WHERE player_id = @Id AND blocked_id = @Blocked", new { Id = playerId, Blocked = blockedId }, scope.Transaction);
        // The cap applies to new blocks only: blocking someone again on a full list is not
        // refused.
        if (already == 0 && count >= maxBlocked)
        {
            return FriendAddOutcome.ListFull;
        }
        await scope.ExecuteAsync(
            "INSERT INTO blocks (player_id, blocked_id, blocked_at) VALUES (@Id, @Blocked, @Now) ON CONFLICT (player_id, blocked_id) DO NOTHING",
            new { Id = playerId, Blocked = blockedId, Now = now });
        // Removes only the blocker's own entry; the blocked player's list keeps theirs.
        await scope.ExecuteAsync("DELETE FROM friends WHERE player_id = @Id AND friend_id = @Blocked", new { Id = playerId, Blocked = blockedId });
        await scope.CommitAsync();
        return already == 0 ? FriendAddOutcome.Added : FriendAddOutcome.AlreadyFriends;
    }

    public async Task<bool> UnblockAsync(string playerId, string blockedId)
    {
        await using var scope = await BeginWriteAsync();
        var removed = await scope.ExecuteAsync("DELETE FROM blocks WHERE player_id = @Id AND blocked_id = @Blocked", new { Id = playerId, Blocked = blockedId });
        await scope.CommitAsync();
        return removed == 1;
    }

    /// <summary>
    /// The order of the arguments matters: playerId is the one who blocked, senderId the one who
    /// may be blocked.
    /// </summary>
    public async Task<bool> HasBlockedAsync(string playerId, string senderId)
    {
        await using var connection = await OpenAsync();
        return await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM blocks WHERE player_id = @Id AND blocked_id = @Sender", new { Id = playerId, Sender = senderId }) > 0;
    }

    /// <summary>
    /// Makes room before inserting: with a cap of 5 the newest 4 sessions stay and the new one is
    /// the fifth. Math.Max keeps the limit from going negative, so a cap of 0 or 1 clears the older
    /// sessions and still admits the new one. The account lock makes parallel sign-ins of one
    /// player trim in turn.
    /// </summary>
    public virtual async Task CreateSessionAsync(string tokenHash, string playerId, long expiresAt, long now, int maxSessions)
    {
        await using var scope = await BeginWriteAsync();
        await LockAccountAsync(scope, playerId);
        // A player's expired sessions go when it signs in again, so the table does not grow without end.
        await scope.ExecuteAsync("DELETE FROM sessions WHERE player_id = @Id AND expires_at <= @Now", new { Id = playerId, Now = now });
        // Past the cap the oldest end; the new one is always kept.
        await scope.ExecuteAsync(
            """
            DELETE FROM sessions WHERE player_id = @Id AND token_hash NOT IN (
                SELECT token_hash FROM sessions WHERE player_id = @Id ORDER BY created_at DESC, token_hash LIMIT @Keep)
            """,
            new { Id = playerId, Keep = (long)Math.Max(0, maxSessions - 1) });
        await scope.ExecuteAsync(
            "INSERT INTO sessions (token_hash, player_id, expires_at, created_at) VALUES (@Hash, @Id, @Expires, @Now)",
            new { Hash = tokenHash, Id = playerId, Expires = expiresAt, Now = now });
        await scope.CommitAsync();
    }

    /// <summary>
    /// Does not look at the expiry: an expired session is returned as long as its row exists, and
    /// the caller has to compare ExpiresAt with the time.
    /// </summary>
    public virtual async Task<StoredSession?> FindSessionAsync(string tokenHash)
    {
        await using var connection = await OpenAsync();
        return await connection.QuerySingleOrDefaultAsync<StoredSession>(
            "SELECT player_id AS PlayerId, expires_at AS ExpiresAt FROM sessions WHERE token_hash = @Hash", new { Hash = tokenHash });
    }

    /// <summary>
    /// Ends this one session, but raises the generation of the whole account, so room tokens issued
    /// earlier under its other sessions are refused as well. An unknown token gives null and leaves
    /// the generation alone.
    /// </summary>
    public virtual async Task<RevokedTokens?> SignOutAsync(string tokenHash)
    {
        await using var scope = await BeginWriteAsync();
        var playerId = await scope.Connection.ExecuteScalarAsync<string?>(
            "SELECT player_id FROM sessions WHERE token_hash = @Hash", new { Hash = tokenHash }, scope.Transaction);
        if (playerId is null)
        {
            return null;
        }
        await scope.ExecuteAsync("DELETE FROM sessions WHERE token_hash = @Hash", new { Hash = tokenHash });
        var generation = await NextGenerationAsync(scope, playerId);
        await scope.CommitAsync();
        return new RevokedTokens(playerId, generation);
    }

    /// <summary>
    /// An id with no account gives 0.
    /// </summary>
    public async Task<long> GetTokenGenerationAsync(string playerId)
    {
        await using var connection = await OpenAsync();
        return await connection.ExecuteScalarAsync<long?>("SELECT token_generation FROM accounts WHERE id = @Id", new { Id = playerId }) ?? 0;
    }

    /// <summary>
    /// The update holds the row until the caller commits, so the select returns this write's own
    /// number: from 5, two parallel calls get 6 and 7, not 7 twice. It must run in the caller's
    /// scope, before the commit.
    /// </summary>
    private static async Task<long> NextGenerationAsync(WriteScope scope, string playerId)
    {
        await scope.ExecuteAsync("UPDATE accounts SET token_generation = token_generation + 1 WHERE id = @Id", new { Id = playerId });
        return await scope.Connection.ExecuteScalarAsync<long>(
            "SELECT token_generation FROM accounts WHERE id = @Id", new { Id = playerId }, scope.Transaction);
    }

    /// <summary>
    /// Clears the player's expired tokens on the way, which keeps the table from growing with each
    /// token issued.
    /// </summary>
    public async Task SaveRoomTokenAsync(string tokenHash, string playerId, long expiresAt, long now)
    {
        await using var scope = await BeginWriteAsync();
        await scope.ExecuteAsync("DELETE FROM room_tokens WHERE player_id = @Id AND expires_at <= @Now", new { Id = playerId, Now = now });
        await scope.ExecuteAsync(
            "INSERT INTO room_tokens (token_hash, player_id, expires_at, created_at) VALUES (@Hash, @Id, @Expires, @Now)",
            new { Hash = tokenHash, Id = playerId, Expires = expiresAt, Now = now });
        await scope.CommitAsync();
    }

    /// <summary>
    /// Deletes only expired and used links, so an earlier link that is still good goes on working
    /// beside the new one until ResetPasswordAsync ends them together.
    /// </summary>
    public async Task CreateResetTokenAsync(string tokenHash, string playerId, long expiresAt, long now)
    {
        await using var scope = await BeginWriteAsync();
        await scope.ExecuteAsync("DELETE FROM reset_tokens WHERE player_id = @Id AND (expires_at <= @Now OR used = 1)", new { Id = playerId, Now = now });
        await scope.ExecuteAsync(
            "INSERT INTO reset_tokens (token_hash, player_id, expires_at, created_at, used) VALUES (@Hash, @Id, @Expires, @Now, 0)",
            new { Hash = tokenHash, Id = playerId, Expires = expiresAt, Now = now });
        await scope.CommitAsync();
    }

    /// <summary>
    /// Only looks, without using the link up, so it can be asked repeatedly; ResetPasswordAsync
    /// checks again by itself. A link whose expiry equals now has already expired.
    /// </summary>
    public async Task<bool> IsResetTokenValidAsync(string tokenHash, long now)
    {
        await using var connection = await OpenAsync();
        var found = await connection.ExecuteScalarAsync<string?>(
            "SELECT player_id FROM reset_tokens WHERE token_hash = @Hash AND used = 0 AND expires_at > @Now", new { Hash = tokenHash, Now = now });
        return found is not null;
    }

    /// <summary>
    /// Uses the reset link up, sets the password and ends the account's sessions and room tokens in
    /// one transaction, so a failure part way leaves the link usable and the old password in force.
    /// Null means the link was unknown, used or expired.
    /// </summary>
    public virtual async Task<RevokedTokens?> ResetPasswordAsync(string tokenHash, string passwordHash, long now)
    {
        await using var scope = await BeginWriteAsync();
        var playerId = await scope.Connection.ExecuteScalarAsync<string?>(
            "SELECT player_id FROM reset_tokens WHERE token_hash = @Hash AND used = 0 AND expires_at > @Now",
            new { Hash = tokenHash, Now = now }, scope.Transaction);
        if (playerId is null)
        {
            return null;
        }
        // Using the link up is the guard: of two racing resets only one changes a row here.
        var used = await scope.ExecuteAsync("UPDATE reset_tokens SET used = 1 WHERE token_hash = @Hash AND used = 0", new { Hash = tokenHash });
        if (used != 1)
        {
            return null;
        }
        // Every other link of the account ends with this one: a second mail cannot set the password again.
        await scope.ExecuteAsync("UPDATE reset_tokens SET used = 1 WHERE player_id = @Id", new { Id = playerId });
        await scope.ExecuteAsync("UPDATE accounts SET password_hash = @Hash WHERE id = @Id", new { Hash = passwordHash, Id = playerId });
        await scope.ExecuteAsync("DELETE FROM sessions WHERE player_id = @Id", new { Id = playerId });
        await scope.ExecuteAsync("DELETE FROM room_tokens WHERE player_id = @Id", new { Id = playerId });
        // Deleting the rows does not reach a node that has already accepted a room token; the new
        // generation, returned to the caller, marks those older tokens as refused.
        var generation = await NextGenerationAsync(scope, playerId);
        await scope.CommitAsync();
        return new RevokedTokens(playerId, generation);
    }
}
