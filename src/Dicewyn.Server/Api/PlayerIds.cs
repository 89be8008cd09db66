using System.Security.Cryptography;

namespace Dicewyn.Server.Api;

/// <summary>Backend player ids: 16 upper-case hexadecimal digits, random.</summary>
public static class PlayerIds
{
    public static string New() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    public static bool LooksValid(string? id) => id is { Length: 16 } && id.All(Uri.IsHexDigit);
}
