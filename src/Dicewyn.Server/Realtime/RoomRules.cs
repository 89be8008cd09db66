/*
 * Checks what clients send when they name, create or describe rooms, and draws random room names.
 * The IsValid methods answer yes or no, with null and empty both refused, while the Check methods
 * return null for acceptable input or a message for the first rule broken. CheckCreate ends in
 * CheckProperties, which tests each key with IsValidKey. No state is kept between calls, so they
 * need no order.
 */
using System.Security.Cryptography;
using System.Text;
using Dicewyn.Protocol.Realtime;

namespace Dicewyn.Server.Realtime;

/// <summary>What the service accepts from a client, and the names it makes.</summary>
internal static class RoomRules
{
    /// <summary>
    /// Exactly 32 characters, without l, o, 0 and 1. The mask in NewRoomName relies on that length:
    /// a shorter alphabet would be indexed past its end.
    /// </summary>
    private const string NameAlphabet = "abcdefghijkmnpqrstuvwxyz23456789";

    /// <summary>A 130-bit random name: unguessable, so only random joins and those told the name find it.</summary>
    public static string NewRoomName()
    {
        Span<byte> bytes = stackalloc byte[26];
        RandomNumberGenerator.Fill(bytes);
        var chars = new char[26];
        for (var i = 0; i < chars.Length; i++)
        {
            // The mask keeps the low five bits, and 256 is a multiple of 32, so each character is
            // equally likely. Byte 200 gives 200 & 31 = 8, the letter i.
            chars[i] = NameAlphabet[bytes[i] & 31];
        }

        return new string(chars);
    }

    public static bool IsValidVersion(string? version) =>
        version is { Length: > 0 and <= WireLimits.MaxVersionLength }
        && version.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_');

    public static bool IsValidName(string? name) =>
        name is { Length: > 0 and <= WireLimits.MaxRoomNameLength } && !name.Any(char.IsControl);

    public static bool IsValidUserId(string? id) =>
        id is { Length: > 0 and <= WireLimits.MaxUserIdLength } && !id.Any(char.IsControl);

    public static bool IsValidKey(string? key) =>
        key is { Length: > 0 and <= WireLimits.MaxPropertyKeyLength } && !key.Any(char.IsControl);

    /// <summary>Null when the properties are acceptable, else why not.</summary>
    public static string? CheckProperties(Dictionary<string, PropertyValue>? properties, int max = WireLimits.MaxProperties)
    {
        if (properties is null)
        {
            return null;
        }

        if (properties.Count > max)
        {
            return $"At most {max} properties";
        }

        foreach (var (key, value) in properties)
        {
            if (!IsValidKey(key))
            {
                return "Property keys are 1 to 32 printable characters";
            }

            // Counted in UTF-8 bytes, not characters, so accented text reaches the limit sooner.
            // Integer values have no text and pass.
            if (value.Text is { } text && Encoding.UTF8.GetByteCount(text) > WireLimits.MaxPropertyTextBytes)
            {
                return "A property text is at most 4 KB";
            }
        }

        return null;
    }

    /// <summary>Null when the options of a new room are acceptable, else why not.</summary>
    public static string? CheckCreate(CreateRoomRequest request)
    {
        if (request.Name is not null && !IsValidName(request.Name))
        {
            return "A room name is 1 to 64 printable characters";
        }

        if (request.MaxPlayers is < 1 or > WireLimits.MaxPlayers)
        {
            return "A room holds 1 to 16 players";
        }

        if (request.LobbyKeys is { } keys && (keys.Length > WireLimits.MaxLobbyListedKeys || !keys.All(IsValidKey)))
        {
            return "At most 4 lobby-listed keys of 1 to 32 printable characters";
        }

        return CheckProperties(request.Properties);
    }
}
