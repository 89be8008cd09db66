using Dicewyn.Engine.Logging;

namespace Dicewyn.Engine.Storage;

/// <summary>
/// Files the game keeps in a shelf (a subfolder) of the profile's data folder, such as its match
/// replays. A write goes to a temporary file that is flushed to disk and then renamed over the
/// old one, so an interrupted write leaves the last good file or none. Shelf and file names are
/// plain names (letters, digits, '-', '_', '.'), never paths. Without a data folder the files are
/// kept in memory.
/// </summary>
public sealed class ProfileFiles
{
    private const string TemporarySuffix = ".tmp";

    private readonly string? root;
    private readonly Logger log;
    private readonly Dictionary<string, byte[]> memory = new(StringComparer.Ordinal);

    public ProfileFiles(string? dataFolder, Logger log)
    {
        root = dataFolder;
        this.log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The current world's files.</summary>
    public static ProfileFiles Current => World.Current.Files;

    /// <summary>The names of the files on a shelf, in ordinal order.</summary>
    public IReadOnlyList<string> List(string shelf)
    {
        CheckName(shelf);
        if (root is null)
        {
            var prefix = shelf + "/";
            var names = new List<string>();
            foreach (var key in memory.Keys)
            {
                if (key.StartsWith(prefix, StringComparison.Ordinal))
                {
                    names.Add(key[prefix.Length..]);
                }
            }
            names.Sort(StringComparer.Ordinal);
            return names;
        }
        var folder = Path.Combine(root, shelf);
        try
        {
            return Directory.Exists(folder)
                ? Directory.GetFiles(folder).Select(Path.GetFileName).OfType<string>()
                    .Where(n => !n.EndsWith(TemporarySuffix, StringComparison.Ordinal) && IsPlainName(n)).Order(StringComparer.Ordinal).ToArray()
                : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The files of {folder} could not be listed: {e.Message}");
            return [];
        }
    }

    /// <summary>A file's bytes, or null when it is missing or cannot be read.</summary>
    public byte[]? Read(string shelf, string name)
    {
        CheckName(shelf);
        CheckName(name);
        if (root is null)
        {
            return memory.TryGetValue(shelf + "/" + name, out var bytes) ? bytes.ToArray() : null;
        }
        var path = Path.Combine(root, shelf, name);
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes a file atomically; false (with a log line) when it could not be written.</summary>
    public bool Write(string shelf, string name, ReadOnlySpan<byte> bytes)
    {
        CheckName(shelf);
        CheckName(name);
        if (root is null)
        {
            memory[shelf + "/" + name] = bytes.ToArray();
            return true;
        }
        var folder = Path.Combine(root, shelf);
        var path = Path.Combine(folder, name);
        var temporary = path + TemporarySuffix;
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{path} could not be written: {e.Message}");
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>Removes a file; a missing one is no error.</summary>
    public void Delete(string shelf, string name)
    {
        CheckName(shelf);
        CheckName(name);
        if (root is null)
        {
            memory.Remove(shelf + "/" + name);
            return;
        }
        TryDelete(Path.Combine(root, shelf, name));
    }

    /// <summary>True for a name that can only be a single file or folder name.</summary>
    public static bool IsPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 100 || name[0] == '.')
        {
            return false;
        }
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_' or '.'))
            {
                return false;
            }
        }
        return true;
    }

    private static void CheckName(string name)
    {
        if (!IsPlainName(name))
        {
            throw new ArgumentException($"'{name}' is not a plain file name.", nameof(name));
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{path} could not be removed: {e.Message}");
        }
    }
}
