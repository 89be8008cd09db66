using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;

namespace Dicewyn.Game.Core.Dice;

/// <summary>
/// Checks a finished match's drawn dice on this side: the revealed seed against the commitment the room
/// published before the first roll, every nonce against its commitment, and every roll recomputed as
/// HMAC-SHA-256(seed, nonces ‖ k ‖ attempt), its first byte below 252 giving byte % 6 + 1. Written
/// apart from the room service's draw, so that the check does not take the service's word for it.
/// </summary>
public static class DiceCheck
{
    /// <summary>Bytes at or above this are refused, so that 1 to 6 each take 42 of the bytes used.</summary>
    public const int AcceptedBelow = 252;

    /// <summary>Checks <paramref name="log"/>; with <paramref name="ownNonce"/>, also that this client's nonce counted.</summary>
    public static DiceCheckResult Verify(DiceLog log, string? ownNonce = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (log.Commitment is null || !TryHex(log.Commitment, out var commitment))
        {
            return DiceCheckResult.Failed("The room published no seed commitment");
        }
        if (log.Seed is null || !TryHex(log.Seed, out var seed))
        {
            return DiceCheckResult.Failed("The seed is not revealed yet");
        }
        if (!SHA256.HashData(seed).AsSpan().SequenceEqual(commitment))
        {
            return DiceCheckResult.Failed("The seed does not match its commitment");
        }
        if (ReadNonces(log.Nonces, out var nonces, out var actors) is { } nonceProblem)
        {
            return DiceCheckResult.Failed(nonceProblem);
        }
        if (ownNonce is not null && !actors.Values.Contains(ownNonce, StringComparer.OrdinalIgnoreCase))
        {
            return DiceCheckResult.Failed("This client's nonce was left out");
        }
        foreach (var roll in log.Rolls)
        {
            var drawn = Roll(seed, nonces, roll.Number);
            if (drawn != roll.Value)
            {
                return DiceCheckResult.Failed(string.Create(CultureInfo.InvariantCulture,
                    $"Roll {roll.Number} differs: shown {roll.Value}, drawn {drawn}"), roll.Number);
            }
        }
        return new DiceCheckResult(true, string.Create(CultureInfo.InvariantCulture, $"All {log.Rolls.Count} rolls verified"), null);
    }

    /// <summary>Roll <paramref name="k"/> from the seed and the nonces in actor order.</summary>
    public static int Roll(byte[] seed, byte[] nonces, int k)
    {
        ArgumentNullException.ThrowIfNull(nonces);
        var message = new byte[nonces.Length + 8];
        nonces.CopyTo(message, 0);
        BinaryPrimitives.WriteInt32BigEndian(message.AsSpan(nonces.Length), k);
        for (var attempt = 0; ; attempt++)
        {
            BinaryPrimitives.WriteInt32BigEndian(message.AsSpan(nonces.Length + 4), attempt);
            foreach (var b in HMACSHA256.HashData(seed, message))
            {
                if (Face(b) is { } face)
                {
                    return face;
                }
            }
        }
    }

    /// <summary>The face a byte of the hash gives, or null for a refused byte.</summary>
    public static int? Face(byte b) => b < AcceptedBelow ? (b % 6) + 1 : null;

    private static string? ReadNonces(string? text, out byte[] nonces, out SortedDictionary<int, string> actors)
    {
        actors = [];
        nonces = [];
        var joined = new List<byte>();
        foreach (var entry in (text ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (entry.Split(':') is not [var a, var c, var n]
                || !int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out var actor)
                || !TryHex(c, out var commitment) || !TryHex(n, out var nonce))
            {
                return "The nonce list is malformed";
            }
            if (!SHA256.HashData(nonce).AsSpan().SequenceEqual(commitment))
            {
                return string.Create(CultureInfo.InvariantCulture, $"The nonce of player {actor} does not match its commitment");
            }
            if (!actors.TryAdd(actor, n))
            {
                return "The nonce list is malformed";
            }
            joined.AddRange(nonce);
        }
        nonces = [.. joined];
        return null;
    }

    private static bool TryHex(string text, out byte[] bytes)
    {
        bytes = [];
        if (text.Length == 0 || text.Length % 2 != 0 || !text.All(char.IsAsciiHexDigit))
        {
            return false;
        }
        bytes = Convert.FromHexString(text);
        return true;
    }
}
