/*
 * Paints the board, single yard spots and the window backdrop, each onto a new canvas that the
 * caller receives. BoardLayout says which grid squares belong to which seat, and CellOrigin and
 * CellCentre turn those squares into pixels for the painting helpers. Board runs the helpers from
 * back to front, because later paint covers earlier paint. BasePaint supplies the surface for both
 * the board and many of the yard pads, and Spot draws the same disc for a yard and for Spawn.
 */
namespace Dicewyn.Art;

/// <summary>Paints the cross-shaped board, its background and the yard spots of one theme.</summary>
public static class BoardPainter
{
    public const int Size = 1024;
    private const float Margin = 30;
    /// <summary>
    /// (1024 - 2 * 30) / 15 is about 64.27 pixels, so most cell edges fall between whole pixels and
    /// rely on the canvas's anti-aliasing.
    /// </summary>
    private static readonly float CellSize = (Size - 2 * Margin) / BoardLayout.Grid;

    /// <summary>Top-left pixel of a grid cell on the board picture.</summary>
    public static (float X, float Y) CellOrigin(int col, int row) => (Margin + col * CellSize, Margin + row * CellSize);

    /// <summary>
    /// The half-cell offset reaches the middle: cell (7, 7) gives 30 + 7.5 * 64.27 = 512, the
    /// centre of the picture.
    /// </summary>
    public static (float X, float Y) CellCentre(int col, int row) =>
        (Margin + (col + 0.5f) * CellSize, Margin + (row + 0.5f) * CellSize);

    public static float Cell => CellSize;

    /// <summary>
    /// Layer order matters here: the base goes over the frame, yards and cells go over the base,
    /// and the entry arrows must follow the track cells they sit on or those cells would hide them.
    /// </summary>
    public static Canvas Board(BoardTheme theme)
    {
        var canvas = new Canvas(Size, Size);
        var full = canvas.Bounds;
        // Pulled in by 8 pixels so that part of the frame's blurred shadow has room inside the
        // picture.
        var frame = Shapes.RoundedBox(full.Inflate(-8), 44);
        canvas.Soft(frame, full, 10, new Rgba(0, 0, 0, 0.45f), 0, 5);
        canvas.Fill(frame, full, Paints.Vertical(theme.Frame.Lighter(0.18f), theme.Frame.Darker(0.2f), 0, Size));
        // Reaches 4 pixels past the grid on each side, from 26 to 998, so the outermost cells do
        // not touch the frame.
        var inner = new RectF(Margin - 4, Margin - 4, Size - 2 * Margin + 8, Size - 2 * Margin + 8);
        canvas.Fill(Shapes.RoundedBox(inner, 26), inner, BasePaint(theme));

        foreach (var seat in Palette.Seats)
        {
            Yard(canvas, theme, seat);
        }
        // Maps each home column square to its seat. ToDictionary throws on a repeated key, so no
        // two seats may share a home square; the start cells below follow the same rule.
        var homeColumns = Palette.Seats.SelectMany(s => BoardLayout.HomeColumn(s).Select(c => (c, s))).ToDictionary(p => p.c, p => p.s);
        var starts = Palette.Seats.ToDictionary(BoardLayout.StartCell, s => s);
        var stars = Palette.Seats.Select(BoardLayout.StarCell).ToHashSet();
        // Home squares are not part of the shared loop, so they are appended to it. The branches
        // test home column first, then start cell; a star cell is looked up only among the
        // remaining plain cells.
        foreach (var cell in BoardLayout.Loop.Concat(homeColumns.Keys))
        {
            if (homeColumns.TryGetValue(cell, out var owner))
            {
                TrackCell(canvas, theme, cell, theme.Seat(owner));
                if (theme.ColourBlind)
                {
                    var (mx, my) = CellCentre(cell.Col, cell.Row);
                    SeatMarkPainter.Draw(canvas, Palette.Shape(owner), mx, my, CellSize * 0.2f, theme.Seat(owner).Darker(0.55f));
                }
            }
            else if (starts.TryGetValue(cell, out var starter))
            {
                TrackCell(canvas, theme, cell, theme.Seat(starter));
                StarMark(canvas, cell, Rgba.White.WithAlpha(0.95f));
            }
            else
            {
                TrackCell(canvas, theme, cell, null);
                if (stars.Contains(cell))
                {
                    StarMark(canvas, cell, theme.IsDark ? Palette.Gold : Palette.Gold.Darker(0.05f));
                }
            }
        }
        foreach (var seat in Palette.Seats)
        {
            EntryArrow(canvas, theme, seat);
        }
        Centre(canvas, theme);
        return canvas;
    }

    /// <summary>
    /// Returns a function that the canvas calls per pixel, in board pixel coordinates. Themes are
    /// matched by exact name before the dark test, so Night reaches the glow and Classic falls
    /// through to the vertical gradient. Renaming Wood, Ocean or Candy without changing the
    /// matching test here would silently drop its pattern.
    /// </summary>
    private static Paint BasePaint(BoardTheme theme)
    {
        var top = theme.Base.Lighter(0.08f);
        var bottom = theme.Base.Darker(0.06f);
        if (string.Equals(theme.Name, "Wood", StringComparison.Ordinal))
        {
            // Soft wavy grain across the planks.
            return (x, y) =>
            {
                // The outer sine repeats about every 140 pixels down the board, and the two inner
                // sines shift its phase by up to 3.2 and 5 radians, which bends the bands. The
                // result lies between 0 and 1; squaring it below narrows the dark streaks, with
                // 0.1 as the strongest darkening.
                var grain = 0.5f + 0.5f * MathF.Sin(y * 0.045f + MathF.Sin(x * 0.011f) * 3.2f + MathF.Sin(x * 0.003f + y * 0.002f) * 5);
                return theme.Base.Darker(0.1f * grain * grain);
            };
        }
        if (string.Equals(theme.Name, "Ocean", StringComparison.Ordinal))
        {
            // Gentle swells of lighter water.
            return (x, y) =>
            {
                // The product of two sines stays between -1 and 1, so the mix below runs from 0.1
                // to 0.7 and the base colour never shows unmixed.
                var wave = MathF.Sin(x * 0.035f + MathF.Sin(y * 0.02f) * 2.5f) * MathF.Sin(y * 0.05f + x * 0.01f);
                return theme.Base.Lerp(Rgba.Hex("#a8e0f0"), 0.4f + 0.3f * wave);
            };
        }
        if (string.Equals(theme.Name, "Candy", StringComparison.Ordinal))
        {
            // Soft polka dots.
            return (x, y) =>
            {
                // Rounding finds the nearest dot centre on a 40-pixel lattice: x = 95 belongs to
                // the dot at 80, x = 105 to the one at 120. The dot is solid up to 6.5 pixels from
                // its centre and gone at 7.5, giving a one-pixel soft edge.
                var cx = MathF.Round(x / 40f) * 40f;
                var cy = MathF.Round(y / 40f) * 40f;
                var d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                return theme.Base.Lerp(Rgba.Hex("#ffc2da"), Math.Clamp(7.5f - d, 0f, 1f));
            };
        }
        if (theme.IsDark)
        {
            // A faint glow in the middle of the night board.
            return Paints.Radial(theme.Base.Lighter(0.12f), theme.Base.Darker(0.2f), Size / 2f, Size / 2f, Size * 0.7f);
        }
        return Paints.Vertical(top, bottom, Margin, Size - Margin);
    }

    /// <summary>
    /// The inset is taken from all four sides, so 3.5 leaves a square of about 57.27 pixels and a
    /// 7-pixel gap between neighbouring cells.
    /// </summary>
    private static RectF CellRect(int col, int row, float inset)
    {
        var (x, y) = CellOrigin(col, row);
        return new RectF(x + inset, y + inset, CellSize - 2 * inset, CellSize - 2 * inset);
    }

    /// <summary>
    /// A null fill means a plain cell in the theme's own cell and edge colours; a seat colour
    /// derives its gradient and outline from itself.
    /// </summary>
    private static void TrackCell(Canvas canvas, BoardTheme theme, (int Col, int Row) cell, Rgba? fill)
    {
        var rect = CellRect(cell.Col, cell.Row, 3.5f);
        var shape = Shapes.RoundedBox(rect, 11);
        canvas.Soft(shape, rect, 3, new Rgba(0, 0, 0, theme.IsDark ? 0.5f : 0.18f), 0, 2.5f);
        if (fill is { } colour)
        {
            // The bounds are grown past the shape because edge pixels carry partial coverage
            // outside it; tight bounds could clip the anti-aliasing.
            canvas.Fill(shape, rect.Inflate(1), Paints.Vertical(colour.Lighter(0.22f), colour.Darker(0.08f), rect.Y, rect.Bottom));
            canvas.Fill(Shapes.Outline(shape, 1.2f), rect.Inflate(2), colour.Darker(0.25f), 0.6f);
        }
        else
        {
            canvas.Fill(shape, rect.Inflate(1), Paints.Vertical(theme.Cell.Lighter(0.3f), theme.Cell, rect.Y, rect.Bottom));
            canvas.Fill(Shapes.Outline(shape, 1.2f), rect.Inflate(2), theme.CellEdge, 0.9f);
        }
        // A thin gloss along the top edge.
        var gloss = Shapes.Intersect(shape, Shapes.Move(shape, 0, 5));
        canvas.Fill(Shapes.Outline(gloss, 0.8f), rect, Rgba.White, 0.35f);
    }

    private static void StarMark(Canvas canvas, (int Col, int Row) cell, Rgba colour)
    {
        var (cx, cy) = CellCentre(cell.Col, cell.Row);
        var star = Shapes.Star(cx, cy, CellSize * 0.34f, CellSize * 0.15f, 5);
        // Half a cell each way, about 32 pixels, comfortably holds the star's outer radius of
        // about 22.
        var area = RectF.Around(cx, cy, CellSize / 2, CellSize / 2);
        canvas.Soft(star, area, 2, new Rgba(0, 0, 0, 0.25f), 0, 1.5f);
        canvas.Fill(star, area, colour);
    }

    private static void Yard(Canvas canvas, BoardTheme theme, SeatColour seat)
    {
        var (c0, r0) = BoardLayout.YardCorner(seat);
        var (x, y) = CellOrigin(c0, r0);
        // The yard covers 6 by 6 cells, less 5 pixels on each side, so it is about 375.6 pixels
        // square.
        var rect = new RectF(x + 5, y + 5, CellSize * 6 - 10, CellSize * 6 - 10);
        var colour = theme.Seat(seat);
        var outer = Shapes.RoundedBox(rect, 34);
        canvas.Soft(outer, rect, 6, new Rgba(0, 0, 0, 0.3f), 0, 4);
        canvas.Fill(outer, rect, Paints.Vertical(colour.Lighter(0.25f), colour.Darker(0.12f), rect.Y, rect.Bottom));
        canvas.Fill(Shapes.Outline(outer, 1.5f), rect.Inflate(2), colour.Darker(0.3f), 0.7f);

        // A negative inflate shrinks the rectangle by about 40 pixels per side, leaving a coloured
        // border around the pad.
        var inner = rect.Inflate(-CellSize * 0.62f);
        var innerShape = Shapes.RoundedBox(inner, 24);
        // The yard's pad carries the theme's own surface: grain, waves or dots.
        var pad = theme.IsDark ? Paints.Solid(theme.Cell)
            : string.Equals(theme.Name, "Classic", StringComparison.Ordinal) ? Paints.Solid(Rgba.White.Lerp(theme.Base, 0.35f))
            : BasePaint(theme);
        // Patterned pads use the same pixel coordinates as the board's base, so grain, waves and
        // dots line up with the surface around the yard.
        canvas.Fill(innerShape, inner, pad);
        // Inner shadow at the top edge makes the pad look sunk into the yard.
        canvas.Cover(inner, (px, py) =>
        {
            // The distance is negative inside the pad. The first factor fades from the edge to 9
            // pixels in, the second from the pad's top to 28 pixels down. Three pixels below the
            // middle of the top edge this gives 0.67 * 0.89 * 0.28, about 0.17.
            var d = innerShape(px, py);
            return d > 0 ? 0 : Math.Clamp(1 + d / 9f, 0, 1) * Math.Clamp((inner.Y + 28 - py) / 28, 0, 1) * 0.28f;
        }, Paints.Solid(Rgba.Black));

        foreach (var (sx, sy) in YardSpots(seat))
        {
            Spot(canvas, theme, seat, sx, sy, CellSize * 0.78f);
        }
    }

    /// <summary>Centres of the four pawn spots of a yard, in board pixels.</summary>
    public static IEnumerable<(float X, float Y)> YardSpots(SeatColour seat)
    {
        var (c0, r0) = BoardLayout.YardCorner(seat);
        var (x, y) = CellOrigin(c0, r0);
        // Offsets are in cells from the yard's corner. Both 1.85 and 4.15 lie 1.15 from the yard's
        // middle at 3, so the spots are symmetric; they come out top row first, left before right.
        foreach (var (dx, dy) in new[] { (1.85f, 1.85f), (4.15f, 1.85f), (1.85f, 4.15f), (4.15f, 4.15f) })
        {
            yield return (x + dx * CellSize, y + dy * CellSize);
        }
    }

    /// <summary>
    /// Nearly all proportions scale with r, which lets the board's spots of about 50 pixels and
    /// Spawn's 54-pixel spot share this code; shadow and margin stay fixed in pixels.
    /// </summary>
    private static void Spot(Canvas canvas, BoardTheme theme, SeatColour seat, float cx, float cy, float r)
    {
        var colour = theme.Seat(seat);
        var area = RectF.Around(cx, cy, r + 8, r + 8);
        var disc = Shapes.Circle(cx, cy, r);
        canvas.Soft(disc, area, 3, new Rgba(0, 0, 0, 0.25f), 0, 2);
        // The gradient's centre sits 30% of the radius above the disc's centre, so the light seems
        // to come from above.
        canvas.Fill(disc, area, Paints.Radial(colour.Lighter(0.55f), colour.Lighter(0.2f), cx, cy - r * 0.3f, r * 1.3f));
        canvas.Fill(Shapes.Outline(disc, r * 0.09f), area, colour.Darker(0.05f));
        if (theme.ColourBlind)
        {
            // Larger than the pawn's own mark, so that it still shows round a pawn waiting on it.
            SeatMarkPainter.Draw(canvas, Palette.Shape(seat), cx, cy, r * 0.5f, colour.Darker(0.55f));
        }
        else
        {
            canvas.Fill(Shapes.Circle(cx, cy, r * 0.38f), area, colour.Lighter(0.75f), 0.8f);
        }
    }

    private static void EntryArrow(Canvas canvas, BoardTheme theme, SeatColour seat)
    {
        var turns = BoardLayout.Turns(seat);
        // (7, 14) is the middle of the bottom row, yellow's side. One quarter turn moves it to (0,
        // 7), the middle of the left column.
        var cell = BoardLayout.Rotate((7, 14), turns);
        var (cx, cy) = CellCentre(cell.Col, cell.Row);
        var s = CellSize * 0.3f;
        // Pointing up for yellow; turned with the seat.
        var pts = new (float X, float Y)[] { (0, -s), (s, s * 0.1f), (s * 0.4f, s * 0.1f), (s * 0.4f, s), (-s * 0.4f, s), (-s * 0.4f, s * 0.1f), (-s, s * 0.1f) };
        var angle = turns * MathF.PI / 2;
        var (sin, cos) = MathF.SinCos(angle);
        // With y growing downwards this rotation is clockwise, matching Rotate. At one turn the
        // tip (0, -s) becomes (s, 0), pointing right from the left edge towards the centre.
        var turned = pts.Select(p => (cx + p.X * cos - p.Y * sin, cy + p.X * sin + p.Y * cos)).ToArray();
        var area = RectF.Around(cx, cy, CellSize / 2, CellSize / 2);
        canvas.Fill(Shapes.Polygon(turned), area, theme.Seat(seat));
    }

    private static void Centre(Canvas canvas, BoardTheme theme)
    {
        var (x0, y0) = CellOrigin(6, 6);
        var side = CellSize * 3;
        var rect = new RectF(x0 + 3, y0 + 3, side - 6, side - 6);
        var cx = rect.CentreX;
        var cy = rect.CentreY;
        var box = Shapes.RoundedBox(rect, 12);
        canvas.Soft(box, rect, 4, new Rgba(0, 0, 0, 0.3f), 0, 3);
        var corners = new (float X, float Y)[] { (rect.X, rect.Bottom), (rect.X, rect.Y), (rect.Right, rect.Y), (rect.Right, rect.Bottom) };
        // Yellow below, green left, red above, blue right: each points at its own home column.
        SeatColour[] order = [SeatColour.Green, SeatColour.Red, SeatColour.Blue, SeatColour.Yellow];
        // Side i runs from corner i to the next one, giving left, top, right and bottom, with the
        // modulo closing the loop. The corner and colour arrays must therefore keep matching
        // orders.
        for (var i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            // Cutting the triangle with the box keeps the centre's rounded corners.
            var tri = Shapes.Intersect(box, Shapes.Polygon([a, b, (cx, cy)]));
            var colour = theme.Seat(order[i]);
            var midX = (a.X + b.X) / 2;
            var midY = (a.Y + b.Y) / 2;
            canvas.Fill(tri, rect.Inflate(1), Paints.Radial(colour.Darker(0.1f), colour.Lighter(0.25f), midX, midY, side * 0.6f));
        }
        var line = theme.IsDark ? theme.Base : Rgba.White;
        // The two diagonals go over the finished triangles and cover the seams between them; the
        // hub then covers the point where all four tips meet.
        canvas.Fill(Shapes.Capsule(rect.X, rect.Y, rect.Right, rect.Bottom, 2f), rect, line, 0.85f);
        canvas.Fill(Shapes.Capsule(rect.X, rect.Bottom, rect.Right, rect.Y, 2f), rect, line, 0.85f);
        var hub = Shapes.Circle(cx, cy, CellSize * 0.62f);
        canvas.Soft(hub, rect, 4, new Rgba(0, 0, 0, 0.3f), 0, 2);
        canvas.Fill(hub, rect, Paints.Radial(Rgba.White, theme.Base.Darker(0.05f), cx, cy - 12, CellSize * 0.8f));
        var star = Shapes.Star(cx, cy, CellSize * 0.4f, CellSize * 0.18f, 5);
        canvas.Fill(star, rect, Paints.Vertical(Palette.Gold.Lighter(0.3f), Palette.GoldDark, cy - CellSize * 0.4f, cy + CellSize * 0.4f));
    }

    /// <summary>The picture of one yard spot, laid over the board where a pawn waits.</summary>
    public static Canvas Spawn(BoardTheme theme, SeatColour seat)
    {
        var canvas = new Canvas(128, 128);
        // The disc spans 8 to 116 vertically, leaving 12 pixels below it for the shadow that drops
        // 2 and blurs 3.
        Spot(canvas, theme, seat, 64, 62, 54);
        return canvas;
    }

    /// <summary>The full-window backdrop behind the board.</summary>
    public static Canvas Background(BoardTheme theme, int width = 1280, int height = 720)
    {
        var canvas = new Canvas(width, height);
        // A constant distance of -1 counts as inside everywhere, so the gradient fills the whole
        // canvas.
        canvas.Fill((_, _) => -1, canvas.Bounds, Paints.Radial(theme.BackgroundTop, theme.BackgroundBottom, width * 0.5f, height * 0.3f, width * 0.75f));
        // Seeding from the name's length makes the backdrop repeatable from run to run. Names of
        // equal length, such as Night and Ocean, get the same sparkle layout at the same size.
        var seed = (uint)theme.Name.Length * 7919u + 17u;
        float Next()
        {
            // The arithmetic relies on unsigned overflow wrapping. Dropping the low 8 bits leaves
            // 24, which a float holds exactly, so the result is at least 0 and always below 1.
            seed = seed * 1664525u + 1013904223u;
            return (seed >> 8) / 16777216f;
        }
        for (var i = 0; i < 40; i++)
        {
            var x = Next() * width;
            var y = Next() * height;
            var r = 4 + Next() * 26;
            // Every third sparkle is a star and draws one extra number. Adding, removing or
            // reordering calls to Next changes the sparkles that follow.
            var shape = i % 3 == 0 ? Shapes.Star(x, y, r, r * 0.45f, 4, Next()) : Shapes.Circle(x, y, r * 0.6f);
            canvas.Soft(shape, RectF.Around(x, y, r, r), 2 + r * 0.15f, theme.Sparkle.WithAlpha(theme.Sparkle.A * (0.3f + Next() * 0.7f)));
        }
        return canvas;
    }
}
