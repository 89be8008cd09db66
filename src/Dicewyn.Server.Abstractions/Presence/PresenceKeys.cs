using System.Globalization;

namespace Dicewyn.Server.Abstractions.Presence;

/// <summary>Grain keys of presences: version and user id, length-prefixed.</summary>
public static class PresenceKeys
{
    public static string User(string version, string userId) =>
        string.Create(CultureInfo.InvariantCulture, $"{version.Length}:{version}{userId.Length}:{userId}");

    /// <summary>The user id, back from a presence key.</summary>
    public static string UserOfKey(string key)
    {
        var colon = key.IndexOf(':', StringComparison.Ordinal);
        var length = int.Parse(key.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture);
        var rest = key[(colon + 1 + length)..];
        var colon2 = rest.IndexOf(':', StringComparison.Ordinal);
        return rest[(colon2 + 1)..];
    }
}
