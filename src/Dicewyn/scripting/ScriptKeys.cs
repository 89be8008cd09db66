namespace Dicewyn.Scripting;

/// <summary>The key names a script may press, in their canonical spelling.</summary>
public static class ScriptKeys
{
    private static readonly string[] Named =
        ["Escape", "Enter", "Tab", "Backspace", "Delete", "Space", "Left", "Right", "Up", "Down", "Home", "End", "PageUp", "PageDown"];

    public static IReadOnlySet<string> All { get; } = Named
        .Concat(Enumerable.Range('A', 26).Select(c => ((char)c).ToString()))
        .Concat(Enumerable.Range(0, 10).Select(d => d.ToString(System.Globalization.CultureInfo.InvariantCulture)))
        .Concat(Enumerable.Range(1, 12).Select(f => "F" + f.ToString(System.Globalization.CultureInfo.InvariantCulture)))
        .ToHashSet(StringComparer.Ordinal);

    /// <summary>The canonical name for any capitalisation ("escape" → "Escape"), or null.</summary>
    public static string? Canonical(string name) =>
        All.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
}
