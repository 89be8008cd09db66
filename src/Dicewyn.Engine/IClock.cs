namespace Dicewyn.Engine;

/// <summary>The host's clock: wall time for game code and seconds since start.</summary>
public interface IClock
{
    /// <summary>The current UTC time.</summary>
    DateTime UtcNow { get; }

    /// <summary>Seconds since the host started.</summary>
    double RealtimeSinceStartup { get; }
}
