using System.Collections.Immutable;
using System.Globalization;
using System.Text;

namespace Dicewyn.Server.Abstractions.Rooms;

/// <summary>
/// Grain keys of rooms, lobbies and match keys. Parts are length-prefixed so no name or value can be
/// made to collide with another key.
/// </summary>
public static class RoomKeys
{
    public const string DefaultLobby = "";

    public static string Room(string version, string name) => Join(version, name);

    public static string Lobby(string version, string lobby) => Join(version, lobby);

    /// <summary>The matchmaker key of a random join: version, player limit (0: any) and the expected properties.</summary>
    public static string Match(string version, int maxPlayers, IEnumerable<KeyValuePair<string, RoomValueRecord>> expected)
    {
        var sb = new StringBuilder();
        Append(sb, version);
        Append(sb, maxPlayers.ToString(CultureInfo.InvariantCulture));
        foreach (var (key, value) in expected.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            Append(sb, key);
            Append(sb, value.Text is null ? "i" + value.Integer.ToString(CultureInfo.InvariantCulture) : "s" + value.Text);
        }

        return sb.ToString();
    }

    /// <summary>
    /// Every match key under which a room is found: each subset of its valued lobby-listed properties,
    /// with its own player limit and with "any".
    /// </summary>
    public static ImmutableArray<string> MatchKeysOf(
        string version,
        int maxPlayers,
        ImmutableDictionary<string, RoomValueRecord> properties,
        ImmutableArray<string> lobbyKeys)
    {
        var listed = lobbyKeys.Distinct(StringComparer.Ordinal)
            .Where(properties.ContainsKey)
            .Select(k => new KeyValuePair<string, RoomValueRecord>(k, properties[k]))
            .ToArray();
        var keys = ImmutableArray.CreateBuilder<string>(2 << listed.Length);
        for (var mask = 0; mask < 1 << listed.Length; mask++)
        {
            var subset = listed.Where((_, i) => (mask & (1 << i)) != 0).ToArray();
            keys.Add(Match(version, 0, subset));
            keys.Add(Match(version, maxPlayers, subset));
        }

        return keys.ToImmutable();
    }

    private static string Join(string a, string b)
    {
        var sb = new StringBuilder(a.Length + b.Length + 8);
        Append(sb, a);
        Append(sb, b);
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, string part) =>
        sb.Append(part.Length.ToString(CultureInfo.InvariantCulture)).Append(':').Append(part);

    /// <summary>The room's name, back from its grain key.</summary>
    public static string NameOfRoomKey(string key)
    {
        var (_, rest) = Split(key);
        return Split(rest).Part;
    }

    /// <summary>The version, back from a room or lobby key.</summary>
    public static string VersionOfKey(string key) => Split(key).Part;

    private static (string Part, string Remainder) Split(string key)
    {
        var colon = key.IndexOf(':', StringComparison.Ordinal);
        var length = int.Parse(key.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture);
        return (key.Substring(colon + 1, length), key[(colon + 1 + length)..]);
    }
}
