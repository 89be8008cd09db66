using System.Numerics;

namespace Dicewyn.Engine;

/// <summary>The current world's window and canvas size.</summary>
public static class Screen
{
    /// <summary>Window width in pixels.</summary>
    public static int width => (int)World.Current.Display.PixelSize.X;

    /// <summary>Window height in pixels.</summary>
    public static int height => (int)World.Current.Display.PixelSize.Y;

    /// <summary>Canvas size in layout units.</summary>
    public static Vector2 canvasSize => World.Current.Display.canvasSize;
}
