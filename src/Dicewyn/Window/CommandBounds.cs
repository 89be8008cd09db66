using System.Numerics;
using Dicewyn.Engine.Drawing;
using Raylib_cs;

namespace Dicewyn.Window;

/// <summary>
/// The screen pixels a draw command can touch, never fewer: what a frame has to paint again where the
/// command changed. Turned commands take the circle they sweep; texts the lines as laid out, widened
/// for glyphs that reach past their advance; a clip cuts the area down as the scissor does.
/// </summary>
public static class CommandBounds
{
    // Smoothed texture edges and rounding of a pixel's centre reach at most a pixel or so past the box.
    private const int Pad = 2;

    public static ScreenArea Of(in DrawCommand c, Vector2 offset, TextFonts fonts)
    {
        var d = c.Destination;
        var pivot = new Vector2(d.x + offset.X, d.y + offset.Y);
        var left = pivot.X - c.Origin.X;
        var top = pivot.Y - c.Origin.Y;
        var right = left + d.width;
        var bottom = top + d.height;
        var pad = Pad;
        if (c.Kind == DrawCommandKind.Text)
        {
            var box = new Rectangle(left, top, d.width, d.height);
            var (h, v) = DrawListRenderer.Split(c.Alignment);
            if (TextDrawing.Extent(fonts, c.Text ?? "", box, c.FontSize, h, v, c.Wrap, c.Bold) is var (from, to))
            {
                left = MathF.Min(left, from.X);
                top = MathF.Min(top, from.Y);
                right = MathF.Max(right, to.X);
                bottom = MathF.Max(bottom, to.Y);
            }
            // Glyph boxes carry padding and may overhang their advance; the caret sits a pixel past the text.
            pad += (int)MathF.Ceiling(c.FontSize / 2) + 2;
        }
        if (c.Rotation != 0)
        {
            var reach = 0f;
            foreach (var corner in (ReadOnlySpan<Vector2>)[new(left, top), new(right, top), new(left, bottom), new(right, bottom)])
            {
                reach = MathF.Max(reach, Vector2.Distance(corner, pivot));
            }
            (left, top, right, bottom) = (pivot.X - reach, pivot.Y - reach, pivot.X + reach, pivot.Y + reach);
        }
        var area = ScreenArea.Around(left, top, right, bottom, pad);
        if (c.HasClip)
        {
            area = area.Intersect(DrawListRenderer.Scissor(c.Clip, offset));
        }
        return area;
    }
}
