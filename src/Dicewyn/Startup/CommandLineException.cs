namespace Dicewyn.Startup;

/// <summary>An argument the program cannot start with.</summary>
public sealed class CommandLineException(string message) : Exception(message);
