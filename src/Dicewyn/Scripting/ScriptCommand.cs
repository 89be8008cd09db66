namespace Dicewyn.Scripting;

/// <summary>
/// One parsed script line. <see cref="Target"/> is the object path, scene name, key name or file,
/// <see cref="Text"/> the typed or expected text, <see cref="Seconds"/> the wait or the time an
/// expectation may take to come true (0: it must hold at once).
/// </summary>
public sealed record ScriptCommand(int Line, ScriptCommandKind Kind, string Target = "", string Text = "", double Seconds = 0);
