using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Dicewyn.Server.Realtime.Dice;

/// <summary>
/// Roll k of a match: HMAC-SHA-256 keyed with the seed over the nonces, k and an attempt number (all
/// big-endian 32-bit). The first byte below 252 gives the face byte % 6 + 1, so each face has 42 of the
/// 252 accepted bytes; when all 32 bytes are refused the next attempt is hashed.
/// </summary>
internal static class DiceDraw
{
    public const int AcceptedBelow = 252;

    public static int Roll(ReadOnlySpan<byte> seed, ReadOnlySpan<byte> nonces, int k)
    {
        var message = new byte[nonces.Length + 8];
        nonces.CopyTo(message);
        BinaryPrimitives.WriteInt32BigEndian(message.AsSpan(nonces.Length), k);
        Span<byte> mac = stackalloc byte[32];
        for (var attempt = 0; ; attempt++)
        {
            BinaryPrimitives.WriteInt32BigEndian(message.AsSpan(nonces.Length + 4), attempt);
            HMACSHA256.HashData(seed, message, mac);
            foreach (var b in mac)
            {
                if (Face(b) is { } face)
                {
                    return face;
                }
            }
        }
    }

    /// <summary>The face a byte gives, or null for a refused byte.</summary>
    public static int? Face(byte b) => b < AcceptedBelow ? (b % 6) + 1 : null;
}
