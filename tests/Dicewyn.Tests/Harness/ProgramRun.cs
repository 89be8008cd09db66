namespace Dicewyn.Tests.Harness;

/// <summary>The outcome of one run of the desktop program.</summary>
public sealed record ProgramRun(int ExitCode, string Output, string Errors, bool TimedOut, IReadOnlyList<string> Screenshots)
{
    /// <summary>Everything the program printed, for assertion messages.</summary>
    public string Transcript => $"exit {ExitCode}{(TimedOut ? " (timed out)" : "")}\n--- stdout\n{Output}\n--- stderr\n{Errors}";
}
