using Dicewyn.Engine.Drawing;

namespace Dicewyn.Window;

/// <summary>
/// Decides whether a frame needs drawing: only when the draw list or what it is drawn with (textures,
/// font atlases, window size, the caret's blink) differs from the last drawn frame. A still screen then
/// costs an event poll and a sleep instead of a full redraw, which under software GL is most of a core.
/// </summary>
public sealed class RedrawGate
{
    // However still the screen, it is drawn now and then, in case the window system lost its picture.
    private const double MaxStillSeconds = 0.5;
    private const float FillStep = 1f / 360;

    private readonly List<DrawCommand> last = [];
    private (int Textures, int Fonts, int Sprites, int Width, int Height, bool CaretOn, System.Numerics.Vector2 Offset) lastState;
    private double lastDrawn = double.NegativeInfinity;

    /// <summary>Frames drawn and frames skipped since start, for the window's figures.</summary>
    public (long Drawn, long Skipped) Counts { get; private set; }

    public bool NeedsDrawing(DrawList list, int textures, int fonts, int sprites, int width, int height, double now, bool forced)
    {
        var caret = false;
        foreach (var c in list.Commands)
        {
            if (c.Caret >= 0)
            {
                caret = true;
                break;
            }
        }
        var state = (textures, fonts, sprites, width, height, caret && (int)(now * 2) % 2 == 0, list.ViewOffset);
        var same = !forced && state == lastState && now - lastDrawn < MaxStillSeconds && Same(list.Commands);
        if (same)
        {
            Counts = (Counts.Drawn, Counts.Skipped + 1);
            return false;
        }
        lastState = state;
        lastDrawn = now;
        last.Clear();
        last.AddRange(list.Commands);
        Counts = (Counts.Drawn + 1, Counts.Skipped);
        return true;
    }

    private bool Same(List<DrawCommand> commands)
    {
        if (commands.Count != last.Count)
        {
            return false;
        }
        for (var i = 0; i < commands.Count; i++)
        {
            var now = commands[i];
            var then = last[i];
            // A ring that fills with the turn clock creeps on every frame; it is drawn again once the
            // change shows (about a degree), not sixty times a second.
            if (!now.Equals(then) && !(now.Filled && MathF.Abs(now.FillAmount - then.FillAmount) < FillStep && (now with { FillAmount = then.FillAmount }).Equals(then)))
            {
                return false;
            }
        }
        return true;
    }
}
