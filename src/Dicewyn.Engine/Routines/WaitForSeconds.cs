namespace Dicewyn.Engine.Routines;

/// <summary>Resumes the routine after a number of seconds of game time.</summary>
/// <param name="seconds">Game seconds to wait; zero or less waits one frame.</param>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    /// <summary>Game seconds to wait.</summary>
    public float Seconds { get; } = seconds;
}
