namespace Dicewyn.Engine.Logging;

/// <summary>One line of the log.</summary>
/// <param name="Level">How serious it is.</param>
/// <param name="Text">The text as the game wrote it.</param>
public readonly record struct LogLine(LogLevel Level, string Text);
