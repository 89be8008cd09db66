/*
 * Reads the vault file once, in the constructor, and from then on answers from the dictionary in
 * memory. Write and Delete change that dictionary first and then rewrite the whole vault from it.
 * The key file, by contrast, is read again for each value sealed or opened. ReadOrCreateKey makes
 * a new key when the file is missing or has the wrong length, and then empties the dictionary, so
 * Write has to fetch the key before it stores its own entry.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Dicewyn.Game.Platform;

namespace Dicewyn.Online;

/// <summary>
/// Secrets of one profile, sealed with AES-GCM under a random key that lives in a file only the user
/// can read. The sealed values sit in a second file beside it, written atomically.
/// </summary>
public sealed class FileCredentialStore : ISecureCredentialStore
{
    private const int KeyBytes = 32;
    private const int NonceBytes = 12;
    private const int TagBytes = 16;

    private readonly string keyPath;
    private readonly string vaultPath;
    private readonly Dictionary<string, string> sealedValues;

    /// <param name="profileFolder">The profile's data folder; created when missing.</param>
    public FileCredentialStore(string profileFolder)
    {
        Directory.CreateDirectory(profileFolder);
        keyPath = Path.Combine(profileFolder, "credentials.key");
        vaultPath = Path.Combine(profileFolder, "credentials.json");
        sealedValues = LoadVault(vaultPath);
    }

    /// <inheritdoc />
    public bool TryRead(string key, out string secret)
    {
        secret = "";
        // Without a key file nothing can be opened, so the read ends here instead of letting
        // ReadOrCreateKey make a key and drop the entries.
        if (!sealedValues.TryGetValue(key, out var sealedText) || !File.Exists(keyPath))
        {
            return false;
        }
        try
        {
            var blob = Convert.FromBase64String(sealedText);
            // A blob is nonce, tag, then ciphertext, so 28 bytes is the least that can be sliced;
            // exactly 28 opens to an empty secret.
            if (blob.Length < NonceBytes + TagBytes)
            {
                return false;
            }
            var nonce = blob.AsSpan(0, NonceBytes);
            var tag = blob.AsSpan(NonceBytes, TagBytes);
            var cipher = blob.AsSpan(NonceBytes + TagBytes);
            var plain = new byte[cipher.Length];
            using var aes = new AesGcm(ReadOrCreateKey(), TagBytes);
            // The entry's name is authenticated along with the ciphertext, so a value copied under
            // another name fails its tag check and reads as absent.
            aes.Decrypt(nonce, cipher, tag, plain, Encoding.UTF8.GetBytes(key));
            secret = Encoding.UTF8.GetString(plain);
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or IOException)
        {
            return false;
        }
    }

    /// <inheritdoc />
    public void Write(string key, string secret)
    {
        var plain = Encoding.UTF8.GetBytes(secret);
        // A secret of 5 bytes gives 12 + 16 + 5 = 33 bytes, stored as 44 Base64 characters.
        var blob = new byte[NonceBytes + TagBytes + plain.Length];
        // GCM needs a new nonce for each encryption under the same key, so overwriting an entry
        // draws one too.
        RandomNumberGenerator.Fill(blob.AsSpan(0, NonceBytes));
        using (var aes = new AesGcm(ReadOrCreateKey(), TagBytes))
        {
            aes.Encrypt(blob.AsSpan(0, NonceBytes), plain, blob.AsSpan(NonceBytes + TagBytes),
                blob.AsSpan(NonceBytes, TagBytes), Encoding.UTF8.GetBytes(key));
        }
        sealedValues[key] = Convert.ToBase64String(blob);
        SaveVault();
    }

    /// <inheritdoc />
    public void Delete(string key)
    {
        if (sealedValues.Remove(key))
        {
            SaveVault();
        }
    }

    private byte[] ReadOrCreateKey()
    {
        if (File.Exists(keyPath))
        {
            var existing = File.ReadAllBytes(keyPath);
            if (existing.Length == KeyBytes)
            {
                return existing;
            }
        }
        var fresh = RandomNumberGenerator.GetBytes(KeyBytes);
        WriteOwnerOnly(keyPath, fresh);
        // A new key cannot open values sealed under the old one.
        sealedValues.Clear();
        return fresh;
    }

    private void SaveVault() =>
        WriteOwnerOnly(vaultPath, JsonSerializer.SerializeToUtf8Bytes(sealedValues));

    private static Dictionary<string, string> LoadVault(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(path))
                    ?? new Dictionary<string, string>(StringComparer.Ordinal);
            }
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            // A damaged vault only costs the remembered password.
        }
        return new Dictionary<string, string>(StringComparer.Ordinal);
    }

    private static void WriteOwnerOnly(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        // The bytes go to a temporary file in the same folder and are flushed before the move, so
        // an interrupted write leaves the earlier file in place.
        using (var stream = new FileStream(temp, options))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        if (!OperatingSystem.IsWindows())
        {
            // The create mode applies only when the file is made; a leftover temporary file would
            // keep its old permissions, so they are set again.
            File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        File.Move(temp, path, overwrite: true);
    }
}
