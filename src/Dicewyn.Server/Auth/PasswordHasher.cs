using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using NSec.Cryptography;

namespace Dicewyn.Server.Auth;

/// <summary>
/// Argon2id at 19 MiB, 2 passes, 1 lane with a fresh 16-byte salt per hash, stored in the usual
/// $argon2id$v=19$m=..,t=..,p=..$salt$hash form so the parameters can be raised later. Hashes run through
/// the <see cref="HashingQueue"/>, quietest address first and never more than it can clear in time: each
/// one holds 19 MiB and a core for about 25 ms.
/// </summary>
public sealed class PasswordHasher : IDisposable
{
    public const int MemoryKib = 19 * 1024;
    public const int Passes = 2;
    public const int Lanes = 1;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    private readonly HashingQueue queue;
    private readonly Lazy<string> decoy;

    public PasswordHasher(HashingQueue queue)
    {
        this.queue = queue;
        decoy = new Lazy<string>(() => Format(RandomNumberGenerator.GetBytes(SaltBytes),
            Compute(Convert.ToHexString(RandomNumberGenerator.GetBytes(16)), RandomNumberGenerator.GetBytes(SaltBytes), MemoryKib, Passes, Lanes, HashBytes)));
    }

    /// <exception cref="ServerBusyException">Too many hashes are waiting; nothing was hashed.</exception>
    public async Task<string> HashAsync(string password, string address)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = await queue.RunAsync(address, () => Compute(password, salt, MemoryKib, Passes, Lanes, HashBytes));
        return Format(salt, hash);
    }

    /// <summary>A request that would have cost a hash was refused first; it still counts for the address's place in the queue.</summary>
    public void CountRefused(string address) => queue.CountRefused(address);

    private static string Format(byte[] salt, byte[] hash) =>
        string.Create(CultureInfo.InvariantCulture,
            $"$argon2id$v=19$m={MemoryKib},t={Passes},p={Lanes}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}");

    /// <summary>True when <paramref name="password"/> matches; a missing hash still costs one hash, so timing tells nothing.</summary>
    /// <exception cref="ServerBusyException">Too many hashes are waiting; nothing was checked.</exception>
    public async Task<bool> VerifyAsync(string password, string? stored, string address)
    {
        if (stored is null)
        {
            await VerifyAsync(password, decoy.Value, address);
            return false;
        }
        var parts = stored.Split('$');
        if (parts.Length != 6 || parts[1] != "argon2id")
        {
            return false;
        }
        var settings = parts[3].Split(',').Select(p => p.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture), StringComparer.Ordinal);
        var salt = Convert.FromBase64String(parts[4]);
        var expected = Convert.FromBase64String(parts[5]);
        if (settings["p"] != Lanes || salt.Length != SaltBytes)
        {
            // Not a hash this server wrote.
            return false;
        }
        var actual = await queue.RunAsync(address, () => Compute(password, salt, settings["m"], settings["t"], settings["p"], expected.Length));
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    // libsodium's Argon2id, the reference code: it gives the same bytes as the managed Argon2id the server used
    // before, in a tenth of its time, so stored hashes verify and a flood buys ten times fewer checks a core.
    // It takes one lane and 16-byte salts only, which is all this server ever wrote.
    private static byte[] Compute(string password, byte[] salt, int memoryKib, int passes, int lanes, int length)
    {
        var argon = PasswordBasedKeyDerivationAlgorithm.Argon2id(new Argon2Parameters
        {
            DegreeOfParallelism = lanes,
            MemorySize = memoryKib,
            NumberOfPasses = passes,
        });
        // The UTF-8 bytes, as before; the string overload prepares the text otherwise.
        return argon.DeriveBytes(Encoding.UTF8.GetBytes(password), salt, length);
    }

    public void Dispose() => queue.Dispose();
}
