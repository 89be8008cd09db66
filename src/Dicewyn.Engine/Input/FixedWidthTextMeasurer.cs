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
        var characters = new StringInfo(text).LengthInTextElements;
        return new Vector2(characters * fontSize * 0.55f, fontSize * 1.2f);
    }
}
