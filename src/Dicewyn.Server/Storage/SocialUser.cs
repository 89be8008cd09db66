namespace Dicewyn.Server.Storage;

/// <summary>An account of the local social network; the password only as its Argon2id hash.</summary>
public sealed record SocialUser(string Id, string UserName, string Name, string PasswordHash);
