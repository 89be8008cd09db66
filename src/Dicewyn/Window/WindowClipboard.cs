/*
 * Passes the engine's clipboard reads and writes to Raylib's window clipboard, reporting an empty
 * text as null.
 */
using Dicewyn.Engine.Input;
using Raylib_cs;

namespace Dicewyn.Window;

/// <summary>The desktop's clipboard.</summary>
public sealed class WindowClipboard : IClipboard
{
    public string? GetText()
    {
        var text = Raylib.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
