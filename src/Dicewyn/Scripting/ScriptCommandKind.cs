namespace Dicewyn.Scripting;

/// <summary>What one line of a window script does.</summary>
public enum ScriptCommandKind
{
    Wait,
    Click,
    Type,
    Key,
    Screenshot,
    Share,
    ExpectScene,
    ExpectActive,
    ExpectText,
    ExpectArt,
    WaitFile,
    AutoPlay,
    Quit,
}
