/*
 * Tests how room tokens are issued and checked, and how the key file behind them is kept. A
 * service signs with a ServerKey and reads the time from a clock, so two services with the same
 * key accept each other's tokens. The tests cover expiry, forged tokens and the rights on the key
 * file.
 */
using System.Security.Cryptography;
using Dicewyn.Launch;
using Dicewyn.Server.Auth;
using Dicewyn.Server.Tests.Support;
using Xunit;

namespace Dicewyn.Server.Tests.Auth;

public sealed class RoomTokenServiceTests
{
    /// <summary>
    /// Shared by the forgeries and the test that checks them: with different keys every row would
    /// fail for that reason alone.
    /// </summary>
    private static readonly ServerKey Key = ServerKey.ForTests(RandomNumberGenerator.GetBytes(32));

    [Fact]
    public void A_token_holds_256_random_bits_verifies_for_its_user_and_stops_at_its_expiry()
    {
        var clock = new ManualClock(DateTimeOffset.UnixEpoch.AddYears(50));
        var service = new RoomTokenService(Key, clock);
        var a = service.Issue("0123456789ABCDEF");
        var b = service.Issue("0123456789ABCDEF");
        // User, key and time are the same, so only the random part can make the tokens differ.
        Assert.NotEqual(a.Token, b.Token);
        Assert.True(Base64Url.TryDecode(a.Token.Split('.')[0], out var payload));
        Assert.True(payload.Length >= 32 + 8);

        Assert.True(service.TryValidate(a.Token, out var user));
        Assert.Equal("0123456789ABCDEF", user);
        // One second before the end the token still holds; at exactly the full lifetime it does
        // not.
        clock.Advance(RoomTokenService.Lifetime - TimeSpan.FromSeconds(1));
        Assert.True(service.TryValidate(a.Token, out _));
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.False(service.TryValidate(a.Token, out _));
    }

    public static TheoryData<string> Forgeries()
    {
        var service = new RoomTokenService(Key, TimeProvider.System);
        var token = service.Issue("0123456789ABCDEF").Token;
        var parts = token.Split('.');
        Assert.True(Base64Url.TryDecode(parts[0], out var payload));
        // Flips one bit of the payload while the second part of the token stays as it was.
        payload[^1] ^= 1;
        var otherKey = new RoomTokenService(ServerKey.ForTests(RandomNumberGenerator.GetBytes(32)), TimeProvider.System);
        // In order: changed payload, shortened second part, no second part, nothing, two
        // meaningless parts, a sound token of another key, and 600 characters without a dot.
        return
        [
            Base64Url.Encode(payload) + "." + parts[1],
            parts[0] + "." + parts[1][..^2],
            parts[0],
            "",
            "a.b",
            otherKey.Issue("0123456789ABCDEF").Token,
            new string('A', 600),
        ];
    }

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void Altered_foreign_or_malformed_tokens_do_not_verify(string token)
    {
        var service = new RoomTokenService(Key, TimeProvider.System);
        Assert.False(service.TryValidate(token, out var user));
        // On failure the user is an empty string, not null.
        Assert.Equal("", user);
    }

    [Fact]
    public void The_key_file_is_made_once_readable_by_the_owner_only_and_refused_when_others_may_read_it()
    {
        using var dir = new TempDirectory();
        // The "keys" folder does not exist yet, so the first load has to make it as well.
        var path = Path.Combine(dir.Path, "keys", "token.key");
        var first = new RoomTokenService(ServerKey.LoadOrCreate(path), TimeProvider.System);
        var second = new RoomTokenService(ServerKey.LoadOrCreate(path), TimeProvider.System);
        Assert.True(second.TryValidate(first.Issue("0123456789ABCDEF").Token, out _));
        // Windows has no Unix file modes, and File.GetUnixFileMode throws there.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
            var refused = Assert.Throws<InvalidOperationException>(() => ServerKey.LoadOrCreate(path));
            Assert.Contains("chmod 600", refused.Message, StringComparison.Ordinal);
        }
    }
}
