using System.Numerics;

namespace Dicewyn.Engine;

/// <summary>
/// The window size and the canvas it maps to. Layouts are designed for
/// <see cref="ReferenceResolution"/>; the canvas is scaled uniformly so the reference area always
/// fits, and the spare side grows, so 1280x720 and 1920x1080 show the same layout.
/// </summary>
public sealed class DisplaySettings
{
    private Vector2 pixels = new(1280f, 720f);

    /// <summary>The layout size the game is designed for, in canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>The window's drawable size in pixels.</summary>
    public Vector2 PixelSize
    {
        get => pixels;
        set => pixels = new Vector2(Math.Max(1f, value.X), Math.Max(1f, value.Y));
    }

    /// <summary>Pixels per canvas unit.</summary>
    public float scaleFactor => Math.Min(pixels.X / ReferenceResolution.X, pixels.Y / ReferenceResolution.Y);

    /// <summary>The canvas size in units: the whole window divided by <see cref="scaleFactor"/>.</summary>
    public Vector2 canvasSize => pixels / scaleFactor;

    /// <summary>A window pixel position on the canvas.</summary>
    public Vector2 PixelToCanvas(Vector2 pixel) => pixel / scaleFactor;

    /// <summary>A canvas position in window pixels.</summary>
    public Vector2 CanvasToPixel(Vector2 canvas) => canvas * scaleFactor;
}
