namespace Dicewyn.Engine;

/// <summary>Where a profile keeps its files: <c>$XDG_DATA_HOME/dicewyn/&lt;profile&gt;/</c> (or <c>~/.local/share/dicewyn/&lt;profile&gt;/</c>).</summary>
public static class UserDataFolder
{
    /// <summary>The profile's folder, created when missing.</summary>
    /// <exception cref="ArgumentException">The profile name is not 1 to 64 letters, digits, '-' or '_'.</exception>
    public static string ForProfile(string profile)
    {
        if (!IsValidProfileName(profile))
        {
            throw new ArgumentException($"'{profile}' is not a valid profile name: use 1 to 64 letters, digits, '-' or '_'.", nameof(profile));
        }
        var baseFolder = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(baseFolder) || !Path.IsPathRooted(baseFolder))
        {
            baseFolder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        var folder = Path.Combine(baseFolder, "dicewyn", profile);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>True for a name that is safe as a single folder name.</summary>
    public static bool IsValidProfileName(string? profile)
    {
        if (string.IsNullOrEmpty(profile) || profile.Length > 64)
        {
            return false;
        }
        foreach (var c in profile)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_')
            {
                return false;
            }
        }
        return true;
    }
}
