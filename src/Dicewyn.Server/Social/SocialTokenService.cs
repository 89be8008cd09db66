using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Dicewyn.Server.Auth;

namespace Dicewyn.Server.Social;

/// <summary>
/// The access tokens of the local social network: a user id and a name, with an expiry and a MAC under
/// a key of its own derived from the server key. The backend's social sign-in and link, and the network's
/// own graph, accept only tokens that verify.
/// </summary>
public sealed class SocialTokenService
{
    public static readonly TimeSpan DefaultLifetime = TimeSpan.FromHours(2);

    /// <summary>Sets the lifetime in seconds (tests and demos of expiry).</summary>
    public const string LifetimeOption = "social-token-lifetime";
    private const int RandomBytes = 16;
    private readonly byte[] macKey;
    private readonly TimeProvider clock;

    public SocialTokenService(ServerKey key, TimeProvider clock, TimeSpan? lifetime = null)
    {
        macKey = key.Derive("dicewyn social access token v1");
        this.clock = clock;
        Lifetime = lifetime ?? DefaultLifetime;
    }

    public TimeSpan Lifetime { get; }

    /// <summary>The lifetime an operator set, or null for the default; an unusable value stops the start.</summary>
    public static TimeSpan? LifetimeFrom(Hosting.ServerOptions options)
    {
        if (!options.Extra.TryGetValue(LifetimeOption, out var text))
        {
            return null;
        }
        return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
            && seconds is > 0 and <= 7 * 24 * 3600
            ? TimeSpan.FromSeconds(seconds)
            : throw new InvalidOperationException($"--{LifetimeOption} must be a number of seconds from 1 to 604800, not '{text}'");
    }

    public (string Token, DateTime ExpiresAt) Issue(string socialUserId, string name)
    {
        var id = Encoding.UTF8.GetBytes(socialUserId);
        var nameBytes = Encoding.UTF8.GetBytes(name);
        var expires = clock.GetUtcNow() + Lifetime;
        var payload = new byte[RandomBytes + 8 + 2 + id.Length + nameBytes.Length];
        RandomNumberGenerator.Fill(payload.AsSpan(0, RandomBytes));
        BinaryPrimitives.WriteInt64BigEndian(payload.AsSpan(RandomBytes), expires.ToUnixTimeSeconds());
        BinaryPrimitives.WriteUInt16BigEndian(payload.AsSpan(RandomBytes + 8), (ushort)id.Length);
        id.CopyTo(payload, RandomBytes + 10);
        nameBytes.CopyTo(payload, RandomBytes + 10 + id.Length);
        var token = Base64Url.Encode(payload) + "." + Base64Url.Encode(HMACSHA256.HashData(macKey, payload));
        return (token, expires.UtcDateTime);
    }

    public bool TryVerify(string token, out string socialUserId, out string name)
    {
        socialUserId = "";
        name = "";
        if (string.IsNullOrEmpty(token) || token.Length > 1024)
        {
            return false;
        }
        var dot = token.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0
            || !Base64Url.TryDecode(token[..dot], out var payload)
            || !Base64Url.TryDecode(token[(dot + 1)..], out var mac)
            || payload.Length < RandomBytes + 10
            || !CryptographicOperations.FixedTimeEquals(HMACSHA256.HashData(macKey, payload), mac))
        {
            return false;
        }
        if (clock.GetUtcNow().ToUnixTimeSeconds() >= BinaryPrimitives.ReadInt64BigEndian(payload.AsSpan(RandomBytes)))
        {
            return false;
        }
        int idLength = BinaryPrimitives.ReadUInt16BigEndian(payload.AsSpan(RandomBytes + 8));
        if (RandomBytes + 10 + idLength > payload.Length)
        {
            return false;
        }
        socialUserId = Encoding.UTF8.GetString(payload, RandomBytes + 10, idLength);
        name = Encoding.UTF8.GetString(payload, RandomBytes + 10 + idLength, payload.Length - RandomBytes - 10 - idLength);
        return socialUserId.Length > 0;
    }
}
