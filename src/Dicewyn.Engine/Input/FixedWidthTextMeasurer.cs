using System.Globalization;
using System.Numerics;

namespace Dicewyn.Engine.Input;

/// <summary>The headless estimate: every character is 0.55 font sizes wide, a line 1.2 font sizes high.</summary>
public sealed class FixedWidthTextMeasurer : ITextMeasurer
{
    /// <summary>A shared instance.</summary>
    public static FixedWidthTextMeasurer Instance { get; } = new();

    /// <inheritdoc />
    public Vector2 Measure(string text, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        return new Vector2(TextElements(text) * fontSize * 0.55f, fontSize * 1.2f);
    }

    // Most texts are plain ASCII, where every character is one text element but a CR LF pair;
    // only the rest needs the full grapheme rules.
    private static int TextElements(string text)
    {
        var count = text.Length;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c > 0x7f)
            {
                return new StringInfo(text).LengthInTextElements;
            }
            if (c == '\n' && i > 0 && text[i - 1] == '\r')
            {
                count--;
            }
        }
        return count;
    }
}
