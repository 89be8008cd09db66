namespace Dicewyn.Server.Storage;

/// <summary>
/// Everything the backend keeps: accounts, records, friends, sessions, room tokens and reset links. Secrets
/// arrive here already hashed. Every method is one transaction. Times are Unix milliseconds.
/// </summary>
public interface IBackendStore
{
    /// <summary>Brings the schema up to date; safe when several nodes start at once.</summary>
    Task MigrateAsync();

    /// <summary>The account of a custom id (given as its hash); when missing and <paramref name="create"/>, a new one with <paramref name="newId"/>.</summary>
    Task<SignInOutcome?> SignInCustomIdAsync(string customIdHash, bool create, string newId, long now);

    /// <summary>The account of a social identity; when missing and <paramref name="create"/>, a new one with <paramref name="newId"/>.</summary>
    Task<SignInOutcome?> SignInSocialAsync(string socialId, bool create, string newId, long now);

    /// <summary>Creates an e-mail account; false when the e-mail is taken in any case of its letters.</summary>
    Task<bool> CreateEmailAccountAsync(string id, string email, string passwordHash, long now);

    /// <summary>The account of an address, compared without regard to case; an exact match comes first.</summary>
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

    /// <summary>Adds a friend unless the list already holds <paramref name="maxFriends"/>.</summary>
    Task<FriendAddOutcome> AddFriendAsync(string playerId, string friendId, long now, int maxFriends);

    /// <summary>False when the player was not a friend.</summary>
    Task<bool> RemoveFriendAsync(string playerId, string friendId);

    /// <summary>The players this player has blocked, in the order they were blocked.</summary>
    Task<IReadOnlyList<StoredFriend>> ListBlockedAsync(string playerId);

    /// <summary>
    /// Blocks a player and takes it off the friends list, unless the block list already holds
    /// <paramref name="maxBlocked"/>; blocking a blocked player again changes nothing.
    /// </summary>
    Task<FriendAddOutcome> BlockAsync(string playerId, string blockedId, long now, int maxBlocked);

    /// <summary>False when the player was not blocked.</summary>
    Task<bool> UnblockAsync(string playerId, string blockedId);

    /// <summary>True when <paramref name="playerId"/> has blocked <paramref name="senderId"/>.</summary>
    Task<bool> HasBlockedAsync(string playerId, string senderId);

    /// <summary>Adds a session; the account's oldest end so that at most <paramref name="maxSessions"/> live.</summary>
    Task CreateSessionAsync(string tokenHash, string playerId, long expiresAt, long now, int maxSessions);

    Task<StoredSession?> FindSessionAsync(string tokenHash);

    /// <summary>Ends the session and refuses the account's room tokens issued so far; null when the session was unknown.</summary>
    Task<RevokedTokens?> SignOutAsync(string tokenHash);

    /// <summary>The account's current room-token generation; 0 for an unknown account.</summary>
    Task<long> GetTokenGenerationAsync(string playerId);

    Task SaveRoomTokenAsync(string tokenHash, string playerId, long expiresAt, long now);

    Task CreateResetTokenAsync(string tokenHash, string playerId, long expiresAt, long now);

    /// <summary>True while the reset link is unused and unexpired.</summary>
    Task<bool> IsResetTokenValidAsync(string tokenHash, long now);

    /// <summary>
    /// Uses up the reset link and every other link of the account, sets the new password hash, ends every
    /// session of the account and refuses its room tokens, together. Null when the link was unknown, used or expired.
    /// </summary>
    Task<RevokedTokens?> ResetPasswordAsync(string tokenHash, string passwordHash, long now);
}
