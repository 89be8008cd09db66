/*
 * Compares the server's password hasher with the Argon2id of the Konscious library, in both
 * directions. Managed computes the reference hash with the hasher's own memory and pass settings.
 * One test builds a stored string from it and also recomputes a new hash of the server; the other
 * offers strings with different settings, which must fail to verify.
 */
using System.Security.Cryptography;
using System.Text;
using Dicewyn.Server.Auth;
using Xunit;

namespace Dicewyn.Server.Tests.Auth;

/// <summary>Hashes written by the managed Argon2id the server used before verify as they did, and the other way round.</summary>
public sealed class PasswordHasherTests
{
    [Theory]
    [InlineData("rightpass")]
    [InlineData("pässwörd ünd 密码")]
    public async Task A_stored_hash_of_the_managed_argon2id_verifies_and_a_new_hash_verifies_there(string password)
    {
        using var hasher = new PasswordHasher(new HashingQueue(1));
        var salt = RandomNumberGenerator.GetBytes(16);
        var stored = $"$argon2id$v=19$m={PasswordHasher.MemoryKib},t={PasswordHasher.Passes},p=1${Convert.ToBase64String(salt)}${Convert.ToBase64String(Managed(password, salt))}";
        Assert.True(await hasher.VerifyAsync(password, stored, "10.0.0.1"));
        Assert.False(await hasher.VerifyAsync(password + "x", stored, "10.0.0.1"));

        var made = (await hasher.HashAsync(password, "10.0.0.1")).Split('$');
        // The string begins with "$", so the first part is empty: index 3 holds the settings, 4
        // the salt and 5 the hash.
        Assert.Equal($"m={PasswordHasher.MemoryKib},t={PasswordHasher.Passes},p=1", made[3]);
        Assert.Equal(made[5], Convert.ToBase64String(Managed(password, Convert.FromBase64String(made[4]))));
    }

    [Fact]
    public async Task A_hash_with_settings_this_server_never_wrote_does_not_verify()
    {
        using var hasher = new PasswordHasher(new HashingQueue(1));
        var salt = RandomNumberGenerator.GetBytes(16);
        var hash = Convert.ToBase64String(Managed("rightpass", salt));
        // The first string claims four lanes, the second carries 8 bytes of salt instead of 16.
        // Both must give false and not an exception.
        Assert.False(await hasher.VerifyAsync("rightpass", $"$argon2id$v=19$m=19456,t=2,p=4${Convert.ToBase64String(salt)}${hash}", "10.0.0.1"));
        Assert.False(await hasher.VerifyAsync("rightpass", $"$argon2id$v=19$m=19456,t=2,p=1${Convert.ToBase64String(salt[..8])}${hash}", "10.0.0.1"));
    }

    /// <summary>
    /// Password bytes are UTF-8 and the result is 32 bytes; the hasher has to agree on both, which
    /// the non-ASCII password checks.
    /// </summary>
    private static byte[] Managed(string password, byte[] salt)
    {
        using var argon = new Konscious.Security.Cryptography.Argon2id(Encoding.UTF8.GetBytes(password))
        {
            Salt = salt,
            MemorySize = PasswordHasher.MemoryKib,
            Iterations = PasswordHasher.Passes,
            DegreeOfParallelism = 1,
        };
        return argon.GetBytes(32);
    }
}
