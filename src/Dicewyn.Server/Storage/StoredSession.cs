namespace Dicewyn.Server.Storage;

/// <summary>A session found by the hash of its token; the expiry is Unix milliseconds.</summary>
public sealed record StoredSession(string PlayerId, long ExpiresAt);
