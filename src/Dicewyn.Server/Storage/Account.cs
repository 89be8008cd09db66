namespace Dicewyn.Server.Storage;

/// <summary>An account as stored; the password only as its Argon2id hash.</summary>
public sealed record Account(string Id, string? CustomId, string? Email, string? PasswordHash, string? SocialId, string? DisplayName)
{
    public override string ToString() => $"Account {{ Id = {Id} }}";
}
