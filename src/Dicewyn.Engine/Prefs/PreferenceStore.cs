using System.Globalization;
using System.Text.Json;
using Dicewyn.Engine.Logging;

namespace Dicewyn.Engine.Prefs;

/// <summary>
/// The key-value preference store of one profile, kept in memory and in a JSON file. The file is
/// read by <see cref="Load"/> and replaced atomically by <see cref="Save"/> (written to a temporary
/// file, flushed to disk, then renamed over the old one), so an interrupted write leaves the last
/// good file. A damaged file is moved aside with a log line and the store starts empty. A key
/// holds one type at a time; reading it as another type gives the default.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The file's name in the profile folder.</summary>
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly Logger log;

    /// <summary>A store kept at <paramref name="filePath"/> (in memory only when null).</summary>
    public PreferenceStore(string? filePath, Logger log)
    {
        path = filePath;
        this.log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The file, or null for a store in memory only.</summary>
    public string? FilePath => path;

    /// <summary>True when there are changes not yet saved.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Number of keys.</summary>
    public int Count => values.Count;

    /// <summary>The keys, in no particular order.</summary>
    public IEnumerable<string> Keys => values.Keys;

    /// <summary>Reads the file, replacing what is in memory. A missing file gives an empty store; a damaged one is moved aside.</summary>
    public void Load()
    {
        values.Clear();
        IsDirty = false;
        if (path is null)
        {
            return;
        }
        RemoveStaleTemporary();
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences could not be read from {path}: {e.Message}; starting with empty preferences.");
            return;
        }
        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            values.Clear();
            MoveAside(e.Message);
        }
    }

    /// <summary>Writes the store atomically when anything changed. Failures are logged; the values stay in memory.</summary>
    public bool Save()
    {
        if (path is null || !IsDirty)
        {
            return true;
        }
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    Write(writer);
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences could not be saved to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The int stored under the key, or the default.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    /// <summary>The float stored under the key, or the default.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    /// <summary>The string stored under the key, or the default.</summary>
    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String! : defaultValue;

    /// <summary>Stores an int.</summary>
    public void SetInt(string key, int value) => Set(key, new PreferenceValue(PreferenceKind.Int, value, 0f, null));

    /// <summary>Stores a float.</summary>
    public void SetFloat(string key, float value) => Set(key, new PreferenceValue(PreferenceKind.Float, 0, value, null));

    /// <summary>Stores a string.</summary>
    public void SetString(string key, string value) =>
        Set(key, new PreferenceValue(PreferenceKind.String, 0, 0f, value ?? throw new ArgumentNullException(nameof(value))));

    /// <summary>True when the key holds a value of any type.</summary>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Removes a key.</summary>
    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            IsDirty = true;
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        if (values.Count > 0 || (path is not null && File.Exists(path)))
        {
            IsDirty = true;
        }
        values.Clear();
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        values[key] = value;
        IsDirty = true;
    }

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber("version", 1);
        writer.WriteStartObject("entries");
        foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case PreferenceKind.Int:
                    writer.WriteNumber("int", value.Int);
                    break;
                case PreferenceKind.Float:
                    if (float.IsFinite(value.Float))
                    {
                        writer.WriteNumber("float", value.Float);
                    }
                    else
                    {
                        writer.WriteString("float", value.Float.ToString(CultureInfo.InvariantCulture));
                    }
                    break;
                default:
                    writer.WriteString("string", value.String);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private void Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        var entries = document.RootElement.GetProperty("entries");
        foreach (var entry in entries.EnumerateObject())
        {
            var item = entry.Value.EnumerateObject().FirstOrDefault();
            var value = item.Name switch
            {
                "int" => new PreferenceValue(PreferenceKind.Int, item.Value.GetInt32(), 0f, null),
                "float" => new PreferenceValue(
                    PreferenceKind.Float,
                    0,
                    item.Value.ValueKind == JsonValueKind.String
                        ? float.Parse(item.Value.GetString()!, CultureInfo.InvariantCulture)
                        : item.Value.GetSingle(),
                    null),
                "string" => new PreferenceValue(PreferenceKind.String, 0, 0f, item.Value.GetString() ?? string.Empty),
                _ => throw new FormatException($"Preference '{entry.Name}' has no known type."),
            };
            values[entry.Name] = value;
        }
    }

    private void MoveAside(string reason)
    {
        var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path!, aside, overwrite: true);
            log.Warning($"Preferences file {path} was damaged ({reason}); moved it to {aside} and started with empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Preferences file {path} was damaged ({reason}) and could not be moved aside ({e.Message}); starting with empty preferences.");
        }
    }

    private void RemoveStaleTemporary()
    {
        // A temporary file is only ever a write that did not finish; the real file is the good one.
        var temporary = path + ".tmp";
        try
        {
            if (File.Exists(temporary))
            {
                File.Delete(temporary);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not remove the unfinished preferences write {temporary}: {e.Message}");
        }
    }
}
