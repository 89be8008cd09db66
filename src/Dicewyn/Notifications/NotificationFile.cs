using System.Text.Json;

namespace Dicewyn.Notifications;

/// <summary>
/// The pending and shown notifications of a profile, kept in its folder so that a reminder set
/// before the program closed is still shown, and a clear still closes what an earlier run showed.
/// Written whole through a temporary file and a rename, so a crash leaves the old or the new list.
/// </summary>
public sealed class NotificationFile
{
    private const string FileName = "notifications.json";
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private readonly string path;

    public NotificationFile(string profileFolder) => path = Path.Combine(profileFolder, FileName);

    public List<PendingNotification> Pending { get; private set; } = [];

    public List<ShownNotification> Shown { get; private set; } = [];

    /// <summary>Reads the lists; a missing or unreadable file gives empty lists and the reason, or null.</summary>
    public string? Load()
    {
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            var content = JsonSerializer.Deserialize<Content>(File.ReadAllText(path), Json);
            Pending = content?.Pending?.Where(p => p is not null).ToList() ?? [];
            Shown = content?.Shown?.Where(s => s is not null).ToList() ?? [];
            return null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return $"Notifications: could not read {path} ({e.Message}); starting with none pending.";
        }
    }

    /// <summary>Writes the lists.</summary>
    public void Save()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, new Content(Pending, Shown), Json);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }

    private sealed record Content(List<PendingNotification>? Pending, List<ShownNotification>? Shown);
}
