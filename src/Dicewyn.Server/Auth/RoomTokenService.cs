using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Dicewyn.Server.Auth;

/// <summary>
/// Issues and checks the token the room and chat services accept. The token is 256 random bits, an
/// expiry, the account's token generation and the user id, with a MAC under a key derived from the server
/// key: any node holding the key file checks it without the database. A logout or password reset raises
/// the account's generation in the store, which the socket sign-in compares.
/// </summary>
public sealed class RoomTokenService
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(12);
    private const int RandomBytes = 32;
    private const int MacBytes = 32;
    private const int MaxUserIdBytes = 128;
    private const int Header = RandomBytes + 8 + 8;

    private readonly byte[] macKey;
    private readonly TimeProvider clock;

    public RoomTokenService(ServerKey key, TimeProvider clock)
    {
        macKey = key.Derive("dicewyn room token v2");
        this.clock = clock;
    }

    /// <summary>A new token for <paramref name="userId"/>, valid for <see cref="Lifetime"/> unless the account's generation moves past <paramref name="generation"/>.</summary>
    public IssuedRoomToken Issue(string userId, long generation = 0)
    {
        var user = Encoding.UTF8.GetBytes(userId);
        if (user.Length is 0 or > MaxUserIdBytes)
        {
            throw new ArgumentException("User id must be 1 to 128 bytes", nameof(userId));
        }
        var expires = clock.GetUtcNow() + Lifetime;
        var payload = new byte[Header + user.Length];
        RandomNumberGenerator.Fill(payload.AsSpan(0, RandomBytes));
        BinaryPrimitives.WriteInt64BigEndian(payload.AsSpan(RandomBytes, 8), expires.ToUnixTimeSeconds());
        BinaryPrimitives.WriteInt64BigEndian(payload.AsSpan(RandomBytes + 8, 8), generation);
        user.CopyTo(payload, Header);
        var mac = HMACSHA256.HashData(macKey, payload);
        var token = Base64Url.Encode(payload) + "." + Base64Url.Encode(mac);
        return new IssuedRoomToken(token, expires.UtcDateTime);
    }

    /// <summary>True when the token is one of ours, unaltered and unexpired; names its user.</summary>
    public bool TryValidate(string token, out string userId) => TryValidate(token, out userId, out _);

    /// <summary>True when the token is one of ours, unaltered and unexpired; names its user and the generation it was issued under.</summary>
    public bool TryValidate(string token, out string userId, out long generation)
    {
        userId = "";
        generation = 0;
        if (string.IsNullOrEmpty(token) || token.Length > 512)
        {
            return false;
        }
        var dot = token.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0
            || !Base64Url.TryDecode(token[..dot], out var payload)
            || !Base64Url.TryDecode(token[(dot + 1)..], out var mac)
            || mac.Length != MacBytes
            || payload.Length <= Header)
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
        generation = BinaryPrimitives.ReadInt64BigEndian(payload.AsSpan(RandomBytes + 8, 8));
        userId = Encoding.UTF8.GetString(payload, Header, payload.Length - Header);
        return true;
    }
}
