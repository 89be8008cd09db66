using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Dicewyn.Server.Auth;

/// <summary>
/// Issues and checks the token the room and chat services accept. The token is 256 random bits, the
/// user id and an expiry, with a MAC under a key derived from the server key: any node holding the key
/// file checks it without the database.
/// </summary>
public sealed class RoomTokenService
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(12);
    private const int RandomBytes = 32;
    private const int MacBytes = 32;
    private const int MaxUserIdBytes = 128;

    private readonly byte[] macKey;
    private readonly TimeProvider clock;

    public RoomTokenService(ServerKey key, TimeProvider clock)
    {
        macKey = key.Derive("dicewyn room token v1");
        this.clock = clock;
    }

    /// <summary>A new token for <paramref name="userId"/>, valid for <see cref="Lifetime"/>.</summary>
    public IssuedRoomToken Issue(string userId)
    {
        var user = Encoding.UTF8.GetBytes(userId);
        if (user.Length is 0 or > MaxUserIdBytes)
        {
            throw new ArgumentException("User id must be 1 to 128 bytes", nameof(userId));
        }
        var expires = clock.GetUtcNow() + Lifetime;
        var payload = new byte[RandomBytes + 8 + user.Length];
        RandomNumberGenerator.Fill(payload.AsSpan(0, RandomBytes));
        BinaryPrimitives.WriteInt64BigEndian(payload.AsSpan(RandomBytes, 8), expires.ToUnixTimeSeconds());
        user.CopyTo(payload, RandomBytes + 8);
        var mac = HMACSHA256.HashData(macKey, payload);
        var token = Base64Url.Encode(payload) + "." + Base64Url.Encode(mac);
        return new IssuedRoomToken(token, expires.UtcDateTime);
    }

    /// <summary>True when the token is one of ours, unaltered and unexpired; names its user.</summary>
    public bool TryValidate(string token, out string userId)
    {
        userId = "";
        if (string.IsNullOrEmpty(token) || token.Length > 512)
        {
            return false;
        }
        var dot = token.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0
            || !Base64Url.TryDecode(token[..dot], out var payload)
            || !Base64Url.TryDecode(token[(dot + 1)..], out var mac)
            || mac.Length != MacBytes
            || payload.Length <= RandomBytes + 8)
        {
            return false;
        }
        if (!CryptographicOperations.FixedTimeEquals(HMACSHA256.HashData(macKey, payload), mac))
        {
            return false;
        }
        var expires = BinaryPrimitives.ReadInt64BigEndian(payload.AsSpan(RandomBytes, 8));
        if (clock.GetUtcNow().ToUnixTimeSeconds() >= expires)
        {
            return false;
        }
        userId = Encoding.UTF8.GetString(payload, RandomBytes + 8, payload.Length - RandomBytes - 8);
        return true;
    }
}
