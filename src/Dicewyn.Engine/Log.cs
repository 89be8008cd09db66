using Dicewyn.Engine.Logging;

namespace Dicewyn.Engine;

/// <summary>
/// Log lines of the current world (or, on a thread with no world, of <see cref="Fallback"/>).
/// The game writes its texts here exactly, with their fixed prefixes.
/// </summary>
public static class Log
{
    /// <summary>Where lines go from threads that have no current world.</summary>
    public static Logger Fallback { get; set; } = new();

    /// <summary>Writes an ordinary line.</summary>
    public static void Info(string text) => Target.Info(text);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string text) => Target.Warning(text);

    /// <summary>Writes an error line.</summary>
    public static void Error(string text) => Target.Error(text);

    private static Logger Target => World.CurrentOrNull?.Logger ?? Fallback;
}
