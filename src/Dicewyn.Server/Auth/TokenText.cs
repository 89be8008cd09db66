using System.Security.Cryptography;
using System.Text;

namespace Dicewyn.Server.Auth;

/// <summary>Random bearer secrets and the hashes under which they are stored.</summary>
public static class TokenText
{
    /// <summary>A fresh 256-bit secret in URL-safe base64.</summary>
    public static string NewSecret() => Base64Url.Encode(RandomNumberGenerator.GetBytes(32));

    /// <summary>
    /// The stored form of a secret. A plain SHA-256 suffices: the secrets are 256 random bits, so there is
    /// nothing to guess, and the fast hash keeps the per-request session lookup cheap.
    /// </summary>
    public static string Hash(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));
}
