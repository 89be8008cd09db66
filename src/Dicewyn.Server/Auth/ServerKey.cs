using System.Security.Cryptography;

namespace Dicewyn.Server.Auth;

/// <summary>
/// The secret that signs room tokens and social stand-in tokens. It lives in a file readable by the
/// server's user only, made on first start; several nodes share it by pointing at the same file.
/// </summary>
public sealed class ServerKey
{
    private const int KeyBytes = 32;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private ServerKey(byte[] secret) => Secret = secret;

    internal byte[] Secret { get; }

    /// <summary>Derives a sub-key so that tokens of one kind never verify as another kind.</summary>
    internal byte[] Derive(string purpose) =>
        HKDF.DeriveKey(HashAlgorithmName.SHA256, Secret, KeyBytes, salt: [], info: System.Text.Encoding.UTF8.GetBytes(purpose));

    public static ServerKey ForTests(byte[] secret) => new(secret);

    /// <summary>Reads the key file, creating it when missing. Refuses a file that others may read.</summary>
    public static ServerKey LoadOrCreate(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (!File.Exists(path))
        {
            TryCreate(path);
        }
        if (!OperatingSystem.IsWindows())
        {
            var mode = File.GetUnixFileMode(path);
            if ((mode & (UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite)) != 0)
            {
                throw new InvalidOperationException(
                    $"The token key file {path} may be read by other users; make it readable by the server's user only (chmod 600)");
            }
        }
        var text = File.ReadAllText(path).Trim();
        byte[] secret;
        try
        {
            secret = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            throw new InvalidOperationException($"The token key file {path} does not hold a base64 key");
        }
        if (secret.Length < KeyBytes)
        {
            throw new InvalidOperationException($"The token key in {path} is shorter than {KeyBytes} bytes");
        }
        return new ServerKey(secret);
    }

    private static void TryCreate(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }
        try
        {
            using var stream = new FileStream(path, options);
            using var writer = new StreamWriter(stream);
            writer.Write(Convert.ToBase64String(RandomNumberGenerator.GetBytes(KeyBytes)));
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another node of the cluster made it first; use theirs.
        }
    }
}
