using Dicewyn.Server.Storage;

namespace Dicewyn.Server.Auth;

/// <summary>Bearer sessions: 256 random bits handed to the client, only their hash kept, with an expiry; a few per account at most.</summary>
public sealed class SessionService(IBackendStore store, TimeProvider clock, ThrottleSettings settings)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromDays(7);

    public async Task<(string Token, DateTime ExpiresAt)> CreateAsync(string playerId)
    {
        var token = TokenText.NewSecret();
        var now = clock.GetUtcNow();
        var expires = now + Lifetime;
        await store.CreateSessionAsync(TokenText.Hash(token), playerId, expires.ToUnixTimeMilliseconds(), now.ToUnixTimeMilliseconds(), settings.SessionsPerAccount);
        return (token, expires.UtcDateTime);
    }

    /// <summary>The player of the request's bearer session, or null when it has none that is live.</summary>
    public async Task<string?> AuthenticateAsync(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) || header.Length > 200)
        {
            return null;
        }
        var session = await store.FindSessionAsync(TokenText.Hash(header[scheme.Length..].Trim()));
        return session is not null && session.ExpiresAt > clock.GetUtcNow().ToUnixTimeMilliseconds() ? session.PlayerId : null;
    }
}
