using System.Numerics;
using Dicewyn.Engine.Input;

namespace Dicewyn.Window;

/// <summary>Measures text with the font the window draws it in.</summary>
public sealed class WindowTextMeasurer(TextFonts fonts) : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize)
    {
        fonts.Prepare(text);
        return fonts.Measure(text, fontSize, isBold: false);
    }
}
