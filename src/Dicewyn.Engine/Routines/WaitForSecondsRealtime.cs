namespace Dicewyn.Engine.Routines;

/// <summary>Resumes the routine after a number of seconds of host time, whatever the time scale.</summary>
/// <param name="seconds">Host seconds to wait; zero or less waits one frame.</param>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    /// <summary>Host seconds to wait.</summary>
    public float Seconds { get; } = seconds;
}
