namespace Dicewyn.Launch;

/// <summary>
/// Finds the installed programs that some tests start (Xvfb, PostgreSQL, redis-server).
/// </summary>
public static class ExternalTool
{
    /// <summary>True when the tests run in CI, where nothing may be skipped.</summary>
    public static bool InCi =>
        string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Full path of a program on PATH or in one of the extra folders, or null.</summary>
    public static string? Find(string name, params string[] extraFolders)
    {
        var folders = (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Concat(extraFolders);
        foreach (var folder in folders)
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>PostgreSQL's server binaries live in a versioned folder on Debian.</summary>
    public static string? FindPostgres(string name)
    {
        var root = "/usr/lib/postgresql";
        var versioned = Directory.Exists(root)
            ? Directory.GetDirectories(root).OrderByDescending(d => d, StringComparer.Ordinal)
                .Select(d => Path.Combine(d, "bin"))
                .ToArray()
            : [];
        return Find(name, versioned);
    }
}
