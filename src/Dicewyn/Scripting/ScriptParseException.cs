namespace Dicewyn.Scripting;

/// <summary>A script line that cannot be run, with its line number.</summary>
public sealed class ScriptParseException(int line, string message) : Exception($"line {line}: {message}")
{
    public int Line { get; } = line;
}
