using System.Globalization;
using System.Security.Cryptography;
using Dicewyn.Protocol.Realtime;

namespace Dicewyn.Server.Realtime.Dice;

/// <summary>
/// The commit-reveal dice of one room, kept by its grain. Players commit to nonces before the seed's
/// commitment is out, so none can pick a nonce against it; the seed stays secret until the end, so none
/// can foresee a roll; the service committed to the seed before it saw a nonce, so it cannot pick one
/// that favours anybody. The nonces revealed by the first roll are the ones every roll uses.
/// </summary>
internal sealed class RoomDice
{
    private readonly SortedDictionary<int, byte[]> commits = [];
    private readonly SortedDictionary<int, byte[]> reveals = [];
    private byte[]? seed;
    private byte[]? nonces;
    private int rolls;
    private bool ended;

    /// <summary>Rolls drawn so far.</summary>
    public int Rolls => rolls;

    public string? Commit(int actor, string? hex)
    {
        if (seed is not null)
        {
            return "Too late: the seed is committed";
        }

        if (!TryHash(hex, out var commitment))
        {
            return "A nonce commitment is 64 hex digits";
        }

        return commits.TryAdd(actor, commitment) ? null : "The nonce is committed already";
    }

    /// <summary>Whether <paramref name="actor"/> has committed a nonce.</summary>
    public bool HasCommitted(int actor) => commits.ContainsKey(actor);

    /// <summary>Fixes the seed; its commitment in hex, or null when it was fixed before.</summary>
    public string? Seal()
    {
        if (seed is not null)
        {
            return null;
        }

        seed = RandomNumberGenerator.GetBytes(32);
        return Convert.ToHexStringLower(SHA256.HashData(seed));
    }

    public string? Reveal(int actor, string? hex)
    {
        if (seed is null)
        {
            return "Reveal the nonce after the seed's commitment";
        }

        if (nonces is not null)
        {
            return "Too late: the rolls have begun";
        }

        if (!commits.TryGetValue(actor, out var commitment))
        {
            return "No nonce was committed";
        }

        if (hex is not { Length: DrawnDice.NonceBytes * 2 } || !TryBytes(hex, out var nonce) || !SHA256.HashData(nonce).AsSpan().SequenceEqual(commitment))
        {
            return "The nonce does not match its commitment";
        }

        reveals[actor] = nonce;
        return null;
    }

    /// <summary>
    /// Draws the next roll. <paramref name="commitment"/> is set when this roll fixed the seed, and
    /// <paramref name="usedNonces"/> when it fixed the nonces; both become room properties first.
    /// </summary>
    public int? Roll(out string? commitment, out string? usedNonces, out string? problem)
    {
        commitment = null;
        usedNonces = null;
        problem = null;
        if (ended)
        {
            problem = "The match's dice are over";
            return null;
        }

        commitment = Seal();
        if (nonces is null)
        {
            nonces = [.. reveals.Values.SelectMany(n => n)];
            usedNonces = string.Join(',', reveals.Select(p =>
                string.Create(CultureInfo.InvariantCulture, $"{p.Key}:{Convert.ToHexStringLower(commits[p.Key])}:{Convert.ToHexStringLower(p.Value)}")));
        }

        rolls++;
        return DiceDraw.Roll(seed, nonces, rolls);
    }

    /// <summary>Ends the drawing; the seed in hex, or null when there is none to show.</summary>
    public string? End()
    {
        ended = true;
        return seed is null ? null : Convert.ToHexStringLower(seed);
    }

    private static bool TryHash(string? hex, out byte[] bytes)
    {
        bytes = [];
        return hex is { Length: 64 } && TryBytes(hex, out bytes);
    }

    private static bool TryBytes(string hex, out byte[] bytes)
    {
        bytes = [];
        if (hex.Length % 2 != 0 || !hex.All(char.IsAsciiHexDigit))
        {
            return false;
        }

        bytes = Convert.FromHexString(hex);
        return true;
    }
}
