using System.Text.Json;

namespace Dicewyn.Server.Hosting;

/// <summary>
/// What a background server writes into its data folder while it runs (<c>server.json</c>): where it
/// listens and its process id. The desktop program reads it back to find the folder's server; it is read
/// as untrusted data (bounded, parsed, every field checked by the reader), and nothing in it is ever run.
/// </summary>
public sealed record BackgroundServerRecord(string Url, int Pid)
{
    public const string FileName = "server.json";
    private const int MaxBytes = 4096;

    /// <summary>Writes the record atomically and owner-only.</summary>
    public void Write(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using (var stream = new FileStream(temp, options))
        {
            JsonSerializer.Serialize(stream, new Stored { Url = Url, Pid = Pid });
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The record in <paramref name="dataDir"/>, or null when there is none or it cannot be read as one.</summary>
    public static BackgroundServerRecord? Read(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length > MaxBytes)
            {
                return null;
            }
            var stored = JsonSerializer.Deserialize<Stored>(stream);
            return stored is { Url: { Length: > 0 } url, Pid: > 0 } ? new BackgroundServerRecord(url, stored.Pid) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    /// <summary>Removes the record when it is still the one of process <paramref name="pid"/>.</summary>
    public static void DeleteIfOwn(string dataDir, int pid)
    {
        if (Read(dataDir)?.Pid == pid)
        {
            Delete(dataDir);
        }
    }

    /// <summary>Removes whatever record there is (one left by a server that is gone).</summary>
    public static void Delete(string dataDir)
    {
        try
        {
            File.Delete(Path.Combine(dataDir, FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private sealed class Stored
    {
        [System.Text.Json.Serialization.JsonPropertyName("url")]
        public string? Url { get; init; }

        [System.Text.Json.Serialization.JsonPropertyName("pid")]
        public int Pid { get; init; }
    }
}
