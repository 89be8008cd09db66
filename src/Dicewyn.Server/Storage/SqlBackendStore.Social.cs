/*
 * Keeps the users, friendships, app requests and posts of the local social network, on the same
 * connections and write scopes as the rest of the store. A friendship is two rows, one for each
 * direction, so the friend queries only need to look at user_id. Its link to the game is
 * accounts.social_id, which ListInvitableFriendsAsync checks to leave out friends who already have
 * an account.
 */
using Dapper;

namespace Dicewyn.Server.Storage;

// The local social network's tables.
public abstract partial class SqlBackendStore : ISocialStore
{
    /// <summary>
    /// The aliases match the members of SocialUser, and the prefix obliges a query using them to
    /// name the table u.
    /// </summary>
    private const string SocialUserColumns = "u.id AS Id, u.user_name AS UserName, u.name AS Name, u.password_hash AS PasswordHash";

    /// <summary>
    /// Can be run again on a filled database: a known user name keeps its stored id and creation
    /// time and takes the new name and password hash. Users and friendships missing from the lists
    /// stay as they are.
    /// </summary>
    public async Task SeedSocialAsync(IReadOnlyList<SocialUser> users, IReadOnlyList<(string A, string B)> friendships, long now)
    {
        await using var scope = await BeginWriteAsync();
        foreach (var user in users)
        {
            await scope.ExecuteAsync(
                """
                INSERT INTO social_users (id, user_name, name, password_hash, created_at) VALUES (@Id, @UserName, @Name, @PasswordHash, @Now)
                ON CONFLICT (user_name) DO UPDATE SET name = excluded.name, password_hash = excluded.password_hash
                """,
                new { user.Id, user.UserName, user.Name, user.PasswordHash, Now = now });
        }
        foreach (var (a, b) in friendships)
        {
            // Ids come from the table, not from the users passed in, because a user seeded earlier
            // keeps the old id: seeded now as 7 but stored as 3, the friend rows need 3. The tuple
            // is filled by column position. A name with no row makes the lookup below throw, and
            // the whole seed is dropped.
            var ids = (await scope.Connection.QueryAsync<(string UserName, string Id)>(
                "SELECT user_name, id FROM social_users WHERE user_name IN (@A, @B)", new { A = a, B = b }, scope.Transaction))
                .ToDictionary(r => r.UserName, r => r.Id, StringComparer.Ordinal);
            foreach (var (from, to) in new[] { (a, b), (b, a) })
            {
                await scope.ExecuteAsync("INSERT INTO social_friends (user_id, friend_id) VALUES (@From, @To) ON CONFLICT DO NOTHING",
                    new { From = ids[from], To = ids[to] });
            }
        }
        await scope.CommitAsync();
    }

    public async Task<SocialUser?> FindSocialUserAsync(string userName)
    {
        await using var connection = await OpenAsync();
        return await connection.QuerySingleOrDefaultAsync<SocialUser>(
            $"SELECT {SocialUserColumns} FROM social_users u WHERE u.user_name = @UserName", new { UserName = userName });
    }

    public async Task<SocialUser?> GetSocialUserAsync(string id)
    {
        await using var connection = await OpenAsync();
        return await connection.QuerySingleOrDefaultAsync<SocialUser>($"SELECT {SocialUserColumns} FROM social_users u WHERE u.id = @Id", new { Id = id });
    }

    /// <summary>
    /// Matches on the account's social_id, so a friend drops out of the list once any account is
    /// linked to them.
    /// </summary>
    public async Task<IReadOnlyList<SocialUser>> ListInvitableFriendsAsync(string id)
    {
        await using var connection = await OpenAsync();
        return [.. await connection.QueryAsync<SocialUser>(
            $"""
            SELECT {SocialUserColumns} FROM social_friends f JOIN social_users u ON u.id = f.friend_id
            WHERE f.user_id = @Id AND NOT EXISTS (SELECT 1 FROM accounts a WHERE a.social_id = u.id)
            ORDER BY u.name, u.id
            """, new { Id = id })];
    }

    public async Task<IReadOnlyList<string>> FriendsAmongAsync(string id, IReadOnlyList<string> candidates)
    {
        await using var connection = await OpenAsync();
        var friends = (await connection.QueryAsync<string>("SELECT friend_id FROM social_friends WHERE user_id = @Id", new { Id = id }))
            .ToHashSet(StringComparer.Ordinal);
        // Filtering the candidates, not the friends, keeps the caller's order.
        return [.. candidates.Where(friends.Contains)];
    }

    /// <summary>
    /// One row per recipient, all under the same request id; a recipient already stored for it is
    /// skipped.
    /// </summary>
    public async Task SaveAppRequestAsync(string requestId, string fromId, IReadOnlyList<string> to, string message, long now)
    {
        await using var scope = await BeginWriteAsync();
        foreach (var recipient in to)
        {
            await scope.ExecuteAsync(
                "INSERT INTO social_requests (id, from_id, to_id, message, created_at) VALUES (@Id, @From, @To, @Message, @Now) ON CONFLICT DO NOTHING",
                new { Id = requestId, From = fromId, To = recipient, Message = message, Now = now });
        }
        await scope.CommitAsync();
    }

    public async Task SavePostAsync(string postId, string userId, string link, string? title, string? description, long now)
    {
        await using var scope = await BeginWriteAsync();
        await scope.ExecuteAsync(
            "INSERT INTO social_posts (id, user_id, link, title, description, created_at) VALUES (@Id, @User, @Link, @Title, @Description, @Now)",
            new { Id = postId, User = userId, Link = link, Title = title, Description = description, Now = now });
        await scope.CommitAsync();
    }
}
