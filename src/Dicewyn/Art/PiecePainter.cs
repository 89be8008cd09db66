/*
 * Draws the pawn and its markers, each method painting a new canvas and returning it. The parts
 * are first described as distance functions, then painted from back to front: broadly a soft
 * shadow, a rim, gradient fills and last the glints or marks. Later fills go over earlier ones, so
 * the order of calls hides seams and cut edges. Coordinates are pixels with y downwards and are
 * fixed numbers, so changing a canvas size does not rescale its drawing.
 */
using Dicewyn.Game.Core.Board;

namespace Dicewyn.Art;

/// <summary>Pawns and the markers that sit on them.</summary>
public static class PiecePainter
{
    /// <summary>
    /// A pawn in the given colour; white gives the tintable pawn the match screen colours. With a
    /// shape, the pawn of colour-blind play: the seat's shape on its body.
    /// </summary>
    public static Canvas Pawn(Rgba colour, SeatShape? shape = null)
    {
        var canvas = new Canvas(96, 128);
        var area = canvas.Bounds;
        const float cx = 48;
        var baseShape = Shapes.Ellipse(cx, 106, 34, 12);
        var body = Shapes.Polygon([(cx - 13, 52), (cx + 13, 52), (cx + 31, 104), (cx - 31, 104)]);
        var head = Shapes.Circle(cx, 34, 22);
        var collar = Shapes.Ellipse(cx, 56, 19, 6.5f);
        // One joined outline lets the rim run round the whole pawn; rims on the separate parts
        // would also draw lines where they overlap.
        var silhouette = Shapes.Union(baseShape, body, head, collar);

        canvas.Soft(Shapes.Ellipse(cx, 112, 36, 10), area, 5, new Rgba(0, 0, 0, 0.45f), 0, 3);
        canvas.Fill(Shapes.Grow(silhouette, 3.5f), area, Rgba.White);
        // The thin line is centred on the white rim's outer edge, so it covers 2.5 to 4.5 pixels
        // outside the silhouette.
        canvas.Fill(Shapes.Outline(Shapes.Grow(silhouette, 3.5f), 1), area, colour.Darker(0.55f), 0.5f);
        var dark = colour.Darker(0.28f);
        var light = colour.Lighter(0.5f);
        canvas.Fill(Shapes.Union(baseShape, body), area, Paints.Radial(light, dark, cx - 12, 70, 62));
        // The second function is a half-plane, negative where y is over 100, so only the lower
        // part of the base (which spans 94 to 118) is shaded as its underside.
        canvas.Fill(Shapes.Intersect(baseShape, (x, y) => 100 - y), area, colour.Darker(0.18f));
        // The collar spans y 49.5 to 62.5 and hides the seam between the body's top at 52 and the
        // head's bottom at 56; the head is painted after it and overlaps its upper part.
        canvas.Fill(collar, area, Paints.Vertical(colour.Lighter(0.35f), colour.Darker(0.2f), 50, 62));
        canvas.Fill(head, area, Paints.Radial(colour.Lighter(0.65f), colour.Darker(0.22f), cx - 8, 26, 34));
        // Glints.
        canvas.Soft(Shapes.Ellipse(cx - 8, 24, 7, 5), area, 2, Rgba.White.WithAlpha(0.85f));
        canvas.Soft(Shapes.Capsule(cx - 14, 70, cx - 22, 96, 2.5f), area, 2, Rgba.White.WithAlpha(0.45f));
        if (shape is { } mark)
        {
            // Drawn last so that the body's glint does not run over it. At y 80 the body is about
            // 45 pixels wide, which leaves room for a mark of radius 14 and its rim.
            SeatMarkPainter.Draw(canvas, mark, cx, 80, 14, colour.Darker(0.6f));
        }
        return canvas;
    }

    /// <summary>
    /// The badge over pawns joined on one cell: two small pawns side by side with a band tied round
    /// both, white under a dark rim so that the seat colour tints it.
    /// </summary>
    public static Canvas JointMarker()
    {
        var canvas = new Canvas(128, 128);
        var area = canvas.Bounds;
        static Sdf MiniPawn(float cx) => Shapes.Union(
            Shapes.Circle(cx, 40, 15),
            Shapes.Polygon([(cx - 9, 52), (cx + 9, 52), (cx + 21, 96), (cx - 21, 96)]),
            Shapes.Ellipse(cx, 98, 23, 8));
        // The bases reach 23 pixels to each side of centres 40 apart, so they overlap by 6 pixels
        // and the pair reads as one shape.
        var pair = Shapes.Union(MiniPawn(44), MiniPawn(84));
        var band = Shapes.RoundedBox(64, 72, 50, 9, 8);
        var knot = Shapes.Circle(64, 72, 12);
        var badge = Shapes.Union(pair, band, knot);
        canvas.Soft(badge, area, 5, new Rgba(0, 0, 0, 0.45f), 0, 3);
        canvas.Fill(Shapes.Grow(badge, 3.5f), area, Palette.Ink);
        canvas.Fill(pair, area, Paints.Vertical(Rgba.White, Rgba.White.Darker(0.22f), 24, 106));
        // This second rim, 1.5 pixels wide, parts the band from the pawns it crosses; it must come
        // after the pawns and before the gold.
        canvas.Fill(Shapes.Grow(Shapes.Union(band, knot), 1.5f), area, Palette.Ink);
        canvas.Fill(Shapes.Union(band, knot), area, Paints.Vertical(Palette.Gold.Lighter(0.3f), Palette.GoldDark, 60, 84));
        canvas.Soft(Shapes.Ellipse(38, 34, 5, 4), area, 2, Rgba.White.WithAlpha(0.8f));
        canvas.Soft(Shapes.Ellipse(78, 34, 5, 4), area, 2, Rgba.White.WithAlpha(0.8f));
        return canvas;
    }

    /// <summary>The padlock shown over a yard whose home is locked.</summary>
    public static Canvas HomeLock()
    {
        var canvas = new Canvas(128, 128);
        var area = canvas.Bounds;
        // The outline of a rounded box is a closed loop 14 pixels wide; the half-plane keeps only
        // what lies above y 62. The body starts at y 52 and is painted later, so it covers the cut
        // ends.
        var shackleTop = Shapes.Intersect(Shapes.Outline(Shapes.RoundedBox(64, 50, 24, 28, 24), 7), (_, y) => y - 62);
        var body = Shapes.RoundedBox(64, 82, 38, 30, 12);
        var lockShape = Shapes.Union(shackleTop, body);
        canvas.Soft(lockShape, area, 5, new Rgba(0, 0, 0, 0.45f), 0, 4);
        canvas.Fill(shackleTop, area, Paints.Vertical(Palette.Silver.Lighter(0.4f), Palette.SilverDark, 18, 60));
        canvas.Fill(body, area, Paints.Vertical(Palette.Gold.Lighter(0.25f), Palette.GoldDark, 52, 112));
        canvas.Fill(Shapes.Outline(body, 1.5f), area, Palette.GoldDark.Darker(0.3f), 0.8f);
        canvas.Fill(Shapes.Union(Shapes.Circle(64, 78, 8), Shapes.Capsule(64, 80, 64, 96, 4)), area, Palette.Ink);
        canvas.Soft(Shapes.Capsule(34, 62, 94, 62, 2), area, 1.5f, Rgba.White.WithAlpha(0.6f));
        return canvas;
    }

    /// <summary>A soft white halo behind a pawn that can move (tinted as the game likes).</summary>
    public static Canvas Glow()
    {
        var canvas = new Canvas(128, 128);
        var area = canvas.Bounds;
        // A blurred ring 12 pixels wide lies under a crisp one of 7 pixels on the same circle, so
        // the glow fades out on both sides of a solid line.
        canvas.Soft(Shapes.Outline(Shapes.Circle(64, 64, 44), 6), area, 12, Rgba.White.WithAlpha(0.9f));
        canvas.Fill(Shapes.Outline(Shapes.Circle(64, 64, 44), 3.5f), area, Rgba.White);
        return canvas;
    }

    /// <summary>A crown for the winner's frame.</summary>
    public static Canvas Crown()
    {
        var canvas = new Canvas(160, 128);
        var area = canvas.Bounds;
        var band = Shapes.RoundedBox(80, 100, 56, 12, 5);
        var points = Shapes.Polygon([(24, 96), (20, 38), (52, 66), (80, 22), (108, 66), (140, 38), (136, 96)]);
        // Growing the points by 3 pixels rounds their tips. Their foot at y 96 lies within the
        // band, which spans 88 to 112, so the union has no gap.
        var crown = Shapes.Union(Shapes.Grow(points, 3), band);
        canvas.Soft(crown, area, 5, new Rgba(0, 0, 0, 0.4f), 0, 4);
        canvas.Fill(crown, area, Paints.Vertical(Palette.Gold.Lighter(0.35f), Palette.GoldDark, 20, 112));
        canvas.Fill(Shapes.Outline(crown, 1.5f), area, Palette.GoldDark.Darker(0.35f), 0.8f);
        // Repaints the band over the crown's own gradient, running dark to light where the crown
        // runs light to dark, so that it stands out.
        canvas.Fill(band, area, Paints.Vertical(Palette.GoldDark, Palette.Gold, 88, 112));
        // Each ball sits 2 pixels above a tall tip of the polygon (20, 80 and 140 across) and must
        // move with it.
        foreach (var (x, y, r) in new[] { (20f, 36f, 8f), (80f, 20f, 9f), (140f, 36f, 8f) })
        {
            canvas.Fill(Shapes.Circle(x, y, r), area, Paints.Radial(Rgba.White, Palette.Gold, x - 2, y - 3, r * 1.4f));
        }
        var gems = new[] { (52f, Palette.Red), (80f, Palette.Blue), (108f, Palette.Green) };
        foreach (var (x, c) in gems)
        {
            // Four corners with the first straight up make a diamond, centred on the band's middle
            // line at y 100.
            var gem = Shapes.Regular(x, 100, 8, 4);
            canvas.Fill(gem, area, Paints.Radial(c.Lighter(0.5f), c.Darker(0.1f), x - 2, 97, 9));
        }
        canvas.Soft(Shapes.Capsule(34, 84, 126, 84, 1.5f), area, 1.5f, Rgba.White.WithAlpha(0.5f));
        return canvas;
    }
}
