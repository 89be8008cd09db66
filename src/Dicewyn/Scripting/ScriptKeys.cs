using Dicewyn.Engine.Input;

namespace Dicewyn.Scripting;

/// <summary>The key names a script may press: the keys the game reacts to.</summary>
public static class ScriptKeys
{
    public static IReadOnlySet<string> All { get; } = Enum.GetNames<Key>().ToHashSet(StringComparer.Ordinal);

    /// <summary>The canonical name for any capitalisation ("escape" → "Escape"), or null.</summary>
    public static string? Canonical(string name) =>
        All.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
}
