namespace Dicewyn.Game.Platform;

/// <summary>A social-network access token: its text (never logged), its user and what it may do.</summary>
public sealed record SocialAccessToken(string TokenString, string UserId, IReadOnlyList<string> Permissions, DateTime ExpiresAt)
{
    /// <summary>Keeps the token text out of logs.</summary>
    public override string ToString() => $"SocialAccessToken {{ UserId = {UserId} }}";
}
