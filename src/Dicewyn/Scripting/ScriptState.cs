namespace Dicewyn.Scripting;

/// <summary>Where a running script stands.</summary>
public enum ScriptState
{
    Running,
    Finished,
    Quit,
    Failed,
}
