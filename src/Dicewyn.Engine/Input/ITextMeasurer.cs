using System.Numerics;

namespace Dicewyn.Engine.Input;

/// <summary>Measures text as the host's font draws it, in canvas units.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of one line of text at a font size.</summary>
    Vector2 Measure(string text, float fontSize);
}
