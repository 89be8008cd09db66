using System.Numerics;
using Dicewyn.Engine.UI;

namespace Dicewyn.Engine.Drawing;

/// <summary>
/// One thing to draw, in window pixels. <see cref="Destination"/> is placed like a rotated
/// texture: its x and y are where <see cref="Origin"/> (measured from its top-left corner) lands,
/// and it turns by <see cref="Rotation"/> degrees clockwise around that point.
/// </summary>
public readonly record struct DrawCommand
{
    /// <summary>Sprite or text.</summary>
    public DrawCommandKind Kind { get; init; }

    /// <summary>The sprite handle; null for a plain quad.</summary>
    public string? Sprite { get; init; }

    /// <summary>Position of the origin, and size, in pixels.</summary>
    public Rect Destination { get; init; }

    /// <summary>The rotation point, from the destination's top-left corner.</summary>
    public Vector2 Origin { get; init; }

    /// <summary>Degrees clockwise.</summary>
    public float Rotation { get; init; }

    /// <summary>The colour, state tint included.</summary>
    public Color Color { get; init; }

    /// <summary>True when only part of the sprite is drawn.</summary>
    public bool Filled { get; init; }

    /// <summary>How the part is chosen.</summary>
    public FillMethod FillMethod { get; init; }

    /// <summary>The part from 0 to 1.</summary>
    public float FillAmount { get; init; }

    /// <summary>Whether a radial fill runs clockwise.</summary>
    public bool FillClockwise { get; init; }

    /// <summary>Keep the sprite's proportions.</summary>
    public bool PreserveAspect { get; init; }

    /// <summary>The text of a text command.</summary>
    public string? Text { get; init; }

    /// <summary>Font size in pixels.</summary>
    public float FontSize { get; init; }

    /// <summary>Where the text sits in its rectangle.</summary>
    public TextAnchor Alignment { get; init; }

    /// <summary>Wrap lines at the rectangle's width.</summary>
    public bool Wrap { get; init; }

    /// <summary>Bold face.</summary>
    public bool Bold { get; init; }

    /// <summary>For a focused text input: the caret's index in <see cref="Text"/>; -1 otherwise.</summary>
    public int Caret { get; init; }

    /// <summary>Whether <see cref="Clip"/> applies.</summary>
    public bool HasClip { get; init; }

    /// <summary>The rectangle in pixels outside which nothing of this command shows.</summary>
    public Rect Clip { get; init; }
}
