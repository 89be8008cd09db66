namespace Dicewyn.Server.Storage;

/// <summary>What the local social network keeps: its users, their friendships, invitations and posts. Times are Unix milliseconds.</summary>
public interface ISocialStore
{
    /// <summary>Adds the users or updates them (by user name, keeping their ids), then the friendships between user names, in one transaction.</summary>
    Task SeedSocialAsync(IReadOnlyList<SocialUser> users, IReadOnlyList<(string A, string B)> friendships, long now);

    /// <summary>The user of a user name (stored in lower case).</summary>
    Task<SocialUser?> FindSocialUserAsync(string userName);

    Task<SocialUser?> GetSocialUserAsync(string id);

    /// <summary>Friends of the user whose network identity no game account holds yet, by name.</summary>
    Task<IReadOnlyList<SocialUser>> ListInvitableFriendsAsync(string id);

    /// <summary>Which of <paramref name="candidates"/> are friends of the user.</summary>
    Task<IReadOnlyList<string>> FriendsAmongAsync(string id, IReadOnlyList<string> candidates);

    /// <summary>Keeps an invitation, one row per recipient.</summary>
    Task SaveAppRequestAsync(string requestId, string fromId, IReadOnlyList<string> to, string message, long now);

    Task SavePostAsync(string postId, string userId, string link, string? title, string? description, long now);
}
