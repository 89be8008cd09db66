namespace Dicewyn.Art;

/// <summary>The fortune wheel: eight coloured sectors under a gold rim, and the pointer above it.</summary>
public static class WheelPainter
{
    public const int Sectors = 8;

    private static readonly Rgba[] SectorColours =
    [
        Palette.Red, Palette.Gold, Palette.Green, Palette.Violet, Palette.Blue, Palette.Pink, Palette.Teal, Palette.Bronze,
    ];

    /// <summary>
    /// Sector boundaries lie half a sector either side of the top, so that a sector's middle is under
    /// the pointer whenever the wheel has turned by a whole number of sectors.
    /// </summary>
    public static Canvas Wheel()
    {
        const int size = 512;
        const float mid = size / 2f;
        var c = new Canvas(size, size);
        var a = c.Bounds;
        var disc = Shapes.Circle(mid, mid, 236);
        c.Soft(Shapes.Circle(mid, mid, 246), a, 8, new Rgba(0, 0, 0, 0.4f), 0, 6);
        c.Fill(Shapes.Circle(mid, mid, 250), a, Paints.Vertical(Palette.Gold.Lighter(0.25f), Palette.GoldDark, 0, size));
        c.Fill(disc, a, (x, y) =>
        {
            var sector = SectorAt(x - mid, y - mid);
            var colour = SectorColours[sector % SectorColours.Length];
            var r = MathF.Sqrt((x - mid) * (x - mid) + (y - mid) * (y - mid)) / 236f;
            return r < 0.9f ? colour : colour.Darker(0.15f);
        });
        for (var k = 0; k < Sectors; k++)
        {
            var angle = (k + 0.5f) * (2 * MathF.PI / Sectors);
            var (dx, dy) = (MathF.Sin(angle), -MathF.Cos(angle));
            c.Fill(Shapes.Capsule(mid, mid, mid + dx * 236, mid + dy * 236, 2.5f), a, Rgba.White, 0.85f);
            c.Fill(Shapes.Circle(mid + dx * 243, mid + dy * 243, 5), a, Rgba.White);
        }
        c.Fill(Shapes.Circle(mid, mid, 46), a, Paints.Vertical(Palette.Gold.Lighter(0.3f), Palette.GoldDark, mid - 46, mid + 46));
        c.Fill(Shapes.Outline(Shapes.Circle(mid, mid, 46), 2f), a, Palette.GoldDark.Darker(0.3f));
        return c;
    }

    public static Canvas Pointer()
    {
        var c = new Canvas(96, 112);
        var arrow = Shapes.Polygon([(8, 10), (88, 10), (48, 104)]);
        c.Soft(arrow, c.Bounds, 4, new Rgba(0, 0, 0, 0.4f), 0, 4);
        c.Fill(arrow, c.Bounds, Paints.Vertical(Rgba.White, Palette.Silver, 10, 104));
        c.Fill(Shapes.Outline(arrow, 2f), c.Bounds, Palette.Red.Darker(0.2f));
        return c;
    }

    // Sector 0 straddles the top; the index grows clockwise.
    private static int SectorAt(float dx, float dy)
    {
        var turn = MathF.Atan2(dx, -dy) / (2 * MathF.PI) + 0.5f / Sectors;
        turn -= MathF.Floor(turn);
        return Math.Min(Sectors - 1, (int)(turn * Sectors));
    }
}
