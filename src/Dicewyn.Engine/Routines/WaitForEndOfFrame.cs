namespace Dicewyn.Engine.Routines;

/// <summary>Resumes the routine at the end of the current frame, after all updates, tweens and animations.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    /// <summary>One shared instance; the instruction has no state.</summary>
    public static WaitForEndOfFrame Instance { get; } = new();
}
