namespace Dicewyn.Window;

/// <summary>The user's Pictures folder as the desktop names it (XDG user dirs), or ~/Pictures.</summary>
public static class PicturesFolder
{
    /// <summary>Finds the folder from the environment's home and configuration folders.</summary>
    public static string Find(string? home = null, string? configHome = null)
    {
        home ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        configHome ??= Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(configHome) || !Path.IsPathRooted(configHome))
        {
            configHome = Path.Combine(home, ".config");
        }
        return FromUserDirs(Path.Combine(configHome, "user-dirs.dirs"), home) ?? Path.Combine(home, "Pictures");
    }

    // The file holds shell-style lines such as XDG_PICTURES_DIR="$HOME/Pictures"; only that form and
    // absolute paths are valid there.
    private static string? FromUserDirs(string file, string home)
    {
        string[] lines;
        try
        {
            lines = File.Exists(file) ? File.ReadAllLines(file) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            const string Key = "XDG_PICTURES_DIR=";
            if (!line.StartsWith(Key, StringComparison.Ordinal))
            {
                continue;
            }
            var value = line[Key.Length..].Trim().Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal))
            {
                value = home + value["$HOME".Length..];
            }
            // "$HOME/" alone means the desktop has no Pictures folder of its own: use the fallback.
            if (!Path.IsPathRooted(value) || Path.TrimEndingDirectorySeparator(Path.GetFullPath(value)) == Path.TrimEndingDirectorySeparator(Path.GetFullPath(home)))
            {
                return null;
            }
            return value;
        }
        return null;
    }
}
