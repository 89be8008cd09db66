namespace Dicewyn.Startup;

/// <summary>Where a profile keeps its preferences, logs and data: $XDG_DATA_HOME/dicewyn/PROFILE.</summary>
public static class UserDataFolder
{
    public static string For(string profile)
    {
        var root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(root) || !Path.IsPathRooted(root))
        {
            // The XDG rules say a relative value is to be ignored.
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(root, "dicewyn", profile);
    }
}
