namespace Dicewyn.Server.Storage;

/// <summary>
/// Everything the backend keeps: accounts, records, friends, sessions, room tokens and reset links. Secrets
/// arrive here already hashed. Every method is one transaction. Times are Unix milliseconds.
/// </summary>
public interface IBackendStore
{
    /// <summary>Brings the schema up to date; safe when several nodes start at once.</summary>
    Task MigrateAsync();

    /// <summary>The account of a custom id; when missing and <paramref name="create"/>, a new one with <paramref name="newId"/>.</summary>
    Task<SignInOutcome?> SignInCustomIdAsync(string customId, bool create, string newId, long now);

    /// <summary>The account of a social identity; when missing and <paramref name="create"/>, a new one with <paramref name="newId"/>.</summary>
    Task<SignInOutcome?> SignInSocialAsync(string socialId, bool create, string newId, long now);

    /// <summary>Creates an e-mail account; false when the e-mail is taken.</summary>
    Task<bool> CreateEmailAccountAsync(string id, string email, string passwordHash, long now);

    Task<Account?> FindByEmailAsync(string email);

    Task<Account?> GetAccountAsync(string playerId);

    /// <summary>Gives the social identity to this account; with <paramref name="force"/> takes it from another.</summary>
    Task<LinkOutcome> LinkSocialAsync(string playerId, string socialId, bool force);

    Task SetDisplayNameAsync(string playerId, string displayName);

    Task<IReadOnlyList<StoredEntry>> GetUserDataAsync(string playerId, bool includePrivate);

    /// <summary>
    /// Writes the entries and leaves other keys alone; false, with nothing written, when the record would
    /// then hold more than <paramref name="maxKeys"/> keys.
    /// </summary>
    Task<bool> WriteUserDataAsync(string playerId, IReadOnlyDictionary<string, string> entries, bool isPublic, long now, int maxKeys);

    /// <summary>Friends in the order they were added.</summary>
    Task<IReadOnlyList<StoredFriend>> ListFriendsAsync(string playerId);

    Task<FriendAddOutcome> AddFriendAsync(string playerId, string friendId, long now);

    /// <summary>False when the player was not a friend.</summary>
    Task<bool> RemoveFriendAsync(string playerId, string friendId);

    Task CreateSessionAsync(string tokenHash, string playerId, long expiresAt, long now);

    Task<StoredSession?> FindSessionAsync(string tokenHash);

    Task DeleteSessionAsync(string tokenHash);

    Task SaveRoomTokenAsync(string tokenHash, string playerId, long expiresAt, long now);

    Task CreateResetTokenAsync(string tokenHash, string playerId, long expiresAt, long now);

    /// <summary>True while the reset link is unused and unexpired.</summary>
    Task<bool> IsResetTokenValidAsync(string tokenHash, long now);

    /// <summary>
    /// Uses up the reset link, sets the new password hash and ends every session of the account, together.
    /// Returns the player, or null when the link was unknown, used or expired.
    /// </summary>
    Task<string?> ResetPasswordAsync(string tokenHash, string passwordHash, long now);
}
