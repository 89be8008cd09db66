using Dicewyn.Engine.Drawing;

namespace Dicewyn.Window;

/// <summary>
/// Decides whether a frame needs drawing: only when the draw list or what it is drawn with (textures,
/// font atlases, window size, the caret's blink) differs from the last drawn frame. A still screen then
/// costs an event poll and a sleep instead of a full redraw, which under software GL is most of a core.
/// A change that is only a slight shift of colour or fill since the last drawn frame (a yard's slow
/// breath, the turn clock's ring) is drawn at most <see cref="AmbientFramesPerSecond"/> times a second;
/// anything that moves, turns, grows or changes colour faster is drawn at once, at the full rate.
/// </summary>
public sealed class RedrawGate
{
    // However still the screen, it is drawn now and then, in case the window system lost its picture.
    private const double MaxStillSeconds = 0.5;
    private const float FillStep = 1f / 360;

    /// <summary>The rate of frames whose only change is slight; a breath over seconds looks no different at it.</summary>
    public const double AmbientFramesPerSecond = 20;

    // Colour per channel and fill that count as slight: about 13 of 255 levels and 7 degrees of a ring,
    // well under what a fade or a flash moves in one frame at 60 a second.
    private const float SlightColour = 0.05f;
    private const float SlightFill = 0.02f;

    // Frames are paced at 60 a second by a sleep, so the third frame after a drawn one may come a little early.
    private const double Tolerance = 0.004;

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
        var change = forced || state != lastState || now - lastDrawn >= MaxStillSeconds ? Change.Visible : Compare(list.Commands);
        if (change == Change.None || (change == Change.Slight && now - lastDrawn < (1 / AmbientFramesPerSecond) - Tolerance))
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

    private enum Change
    {
        None,
        Slight,
        Visible,
    }

    private Change Compare(List<DrawCommand> commands)
    {
        if (commands.Count != last.Count)
        {
            return Change.Visible;
        }
        var change = Change.None;
        for (var i = 0; i < commands.Count; i++)
        {
            var now = commands[i];
            var then = last[i];
            if (now.Equals(then))
            {
                continue;
            }
            // Only colour and fill may differ for the change to be slight.
            if (!(now with { Color = then.Color, FillAmount = then.FillAmount }).Equals(then))
            {
                return Change.Visible;
            }
            var fill = MathF.Abs(now.FillAmount - then.FillAmount);
            var colour = MathF.Max(MathF.Max(MathF.Abs(now.Color.r - then.Color.r), MathF.Abs(now.Color.g - then.Color.g)),
                MathF.Max(MathF.Abs(now.Color.b - then.Color.b), MathF.Abs(now.Color.a - then.Color.a)));
            if (colour > SlightColour || fill > SlightFill)
            {
                return Change.Visible;
            }
            // A ring that fills with the turn clock creeps on every frame; it is drawn again once the
            // change shows (about a degree), not sixty times a second.
            if (colour > 0 || (now.Filled && fill >= FillStep))
            {
                change = Change.Slight;
            }
        }
        return change;
    }
}
