using System.Numerics;

namespace Dicewyn.Engine.Drawing;

/// <summary>A frame's drawing in painter's order, reused from frame to frame by the window host.</summary>
public sealed class DrawList
{
    /// <summary>The commands, first drawn first.</summary>
    public List<DrawCommand> Commands { get; } = [];

    /// <summary>Offset of the whole view in pixels (the vibration shake).</summary>
    public Vector2 ViewOffset { get; set; }

    /// <summary>Empties the list.</summary>
    public void Clear()
    {
        Commands.Clear();
        ViewOffset = Vector2.Zero;
    }
}
