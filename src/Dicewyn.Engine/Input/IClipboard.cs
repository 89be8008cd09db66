namespace Dicewyn.Engine.Input;

/// <summary>The system clipboard, as the host reaches it.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or null.</summary>
    string? GetText();

    /// <summary>Replaces the clipboard's text.</summary>
    void SetText(string text);
}
