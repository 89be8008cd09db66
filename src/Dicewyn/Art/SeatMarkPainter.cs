using Dicewyn.Game.Core.Board;

namespace Dicewyn.Art;

/// <summary>The seat shapes of colour-blind play: white marks under a dark rim, so they read on any seat colour.</summary>
public static class SeatMarkPainter
{
    /// <summary>A shape of about the same area for each kind, centred on (cx, cy), r its circle's radius.</summary>
    public static Sdf Outline(SeatShape shape, float cx, float cy, float r) => shape switch
    {
        SeatShape.Circle => Shapes.Circle(cx, cy, r),
        SeatShape.Square => Shapes.RoundedBox(cx, cy, r * 0.88f, r * 0.88f, r * 0.12f),
        // The triangle's centroid is lower than its box's centre; moved up so it sits centred.
        SeatShape.Triangle => Shapes.Regular(cx, cy + r * 0.18f, r * 1.3f, 3),
        _ => Shapes.Regular(cx, cy, r * 1.22f, 4),
    };

    /// <summary>Paints the mark: a dark rim, the white shape and, for small marks, nothing more.</summary>
    public static void Draw(Canvas canvas, SeatShape shape, float cx, float cy, float r, Rgba rim)
    {
        var area = RectF.Around(cx, cy, r * 1.6f + 4, r * 1.6f + 4);
        var mark = Outline(shape, cx, cy, r);
        canvas.Fill(Shapes.Grow(mark, MathF.Max(1.5f, r * 0.16f)), area, rim);
        canvas.Fill(mark, area, Rgba.White);
    }

    /// <summary>The badge by a seat's dice: the seat's shape on its own.</summary>
    public static Canvas Badge(SeatShape shape)
    {
        var canvas = new Canvas(64, 64);
        canvas.Soft(Outline(shape, 32, 33, 22), canvas.Bounds, 3, new Rgba(0, 0, 0, 0.45f), 0, 2);
        Draw(canvas, shape, 32, 32, 22, Palette.Ink);
        return canvas;
    }
}
