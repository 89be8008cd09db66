/*
 * Draws small pictures on 128 by 128 canvases and offers them as four lists of drawing methods.
 * The lists hold delegates, so nothing is painted until a caller invokes an entry, and each call
 * paints a fresh canvas. A picture is built from back to front: Fill lays down a body with its
 * shadow, direct calls on the canvas add flat details, and Gloss may finish with a highlight.
 * Shapes are signed distances, negative inside, which is why short lambdas can cut them along a
 * line. The glyph set passed in serves the pictures with a character on them, and the die, crown
 * and coin are scaled down from other painters' work.
 */
namespace Dicewyn.Art;

/// <summary>The symbol, food, game and nature emoji packs.</summary>
public sealed class ObjectEmojiPainter(GlyphSet glyphs)
{
    private static Rgba H(string hex) => Rgba.Hex(hex);

    private static Canvas New() => new(128, 128);

    /// <summary>
    /// Paints the blurred shadow three pixels lower and then the shape over it. Use it for bodies
    /// that stand on their own; details lying on a body call the canvas directly, or they would
    /// seem to float. A shadow of zero leaves only the shape.
    /// </summary>
    private static void Fill(Canvas c, Sdf s, Paint p, float shadow = 0.28f)
    {
        if (shadow > 0)
        {
            c.Soft(s, c.Bounds, 3.5f, new Rgba(0, 0, 0, shadow), 0, 3);
        }
        c.Fill(s, c.Bounds, p);
    }

    /// <summary>
    /// The gradient runs between canvas rows y0 and y1, not between the edges of the shape. A small
    /// part needs its own range, or it would show only a narrow slice of the two colours.
    /// </summary>
    private static Paint V(string top, string bottom, float y0 = 10, float y1 = 118) => Paints.Vertical(H(top), H(bottom), y0, y1);

    /// <summary>
    /// Call this after the body and its details, since it is a translucent white spot that has to
    /// lie on top.
    /// </summary>
    private static void Gloss(Canvas c, float x, float y, float rx, float ry) =>
        c.Soft(Shapes.Ellipse(x, y, rx, ry), c.Bounds, 2.5f, Rgba.White.WithAlpha(0.55f));

    /// <summary>
    /// Each read builds a new list, while the entries stay bound to this painter and its glyphs. A
    /// new picture appears in a pack only once its method is named in one of these lists.
    /// </summary>
    public IReadOnlyList<Func<Canvas>> Symbols => [Heart, PinkHeart, BrokenHeart, Star, Sparkles, Fire, Bolt, Check, Cross, Question, Exclaim, Notes];

    public IReadOnlyList<Func<Canvas>> Food => [Apple, Cherries, Melon, Pizza, Donut, Cupcake, IceCream, Lollipop, Cookie, Lemon, Strawberry, Grapes];

    public IReadOnlyList<Func<Canvas>> Games => [Die, Trophy, CrownEmoji, Medal, Coin, Target, Gift, Balloon, Rocket, Clover, Gem, Flag];

    public IReadOnlyList<Func<Canvas>> Nature => [Sun, Moon, Cloud, Rain, Snowflake, Rainbow, Flower, Tree, Leaf, Mushroom, Drop, Planet];

    private Canvas Heart()
    {
        var c = New();
        Fill(c, Shapes.Heart(64, 66, 50), V("#ff5a7a", "#d3002f"));
        Gloss(c, 40, 42, 12, 7);
        return c;
    }

    private Canvas PinkHeart()
    {
        var c = New();
        Fill(c, Shapes.Heart(60, 70, 44), V("#ffb3d1", "#ff4f9a"));
        Gloss(c, 38, 48, 10, 6);
        c.Fill(Shapes.Star(100, 26, 16, 4, 4), c.Bounds, H("#ffd54f"));
        c.Fill(Shapes.Star(110, 56, 9, 2.5f, 4), c.Bounds, H("#ffd54f"));
        return c;
    }

    private Canvas BrokenHeart()
    {
        var c = New();
        // The zigzag runs down one side of the crack and back up the other, so subtracting it
        // gives both halves matching torn edges.
        var crack = Shapes.Polygon([(62, 14), (70, 14), (58, 48), (74, 64), (60, 88), (66, 118), (58, 118), (50, 88), (64, 64), (48, 48)]);
        var heart = Shapes.Heart(64, 66, 50);
        // The lambda is negative where x is below 64, so this piece is the left half of the heart.
        Fill(c, Shapes.Subtract(Shapes.Intersect(heart, (x, _) => x - 64 - 0), crack), V("#ff5a7a", "#b8002a"));
        // Here the test is reversed and keeps x above 64. That half is shifted by (-6, 4), then
        // tilted by about 7 degrees, and it is painted over the first.
        var left = Shapes.Move(Shapes.Subtract(Shapes.Intersect(heart, (x, _) => 64 - x), crack), -6, 4);
        Fill(c, Shapes.Rotate(left, 40, 90, -0.12f), V("#ff5a7a", "#b8002a"));
        return c;
    }

    private Canvas Star()
    {
        var c = New();
        // Growing by four pixels rounds the tips. The outline below uses the same grown shape, so
        // it follows the rounded edge.
        var s = Shapes.Grow(Shapes.Star(64, 68, 56, 24, 5), 4);
        Fill(c, s, V("#fff176", "#ff9800"));
        c.Fill(Shapes.Outline(s, 1.5f), c.Bounds, H("#d66d00"));
        Gloss(c, 50, 50, 9, 6);
        return c;
    }

    private Canvas Sparkles()
    {
        var c = New();
        Fill(c, Shapes.Star(54, 68, 44, 10, 4), V("#fff59d", "#ffb300"), 0.18f);
        Fill(c, Shapes.Star(98, 30, 20, 5, 4), V("#fff59d", "#ffb300"), 0.18f);
        Fill(c, Shapes.Star(100, 96, 14, 3.5f, 4), V("#fff59d", "#ffb300"), 0.18f);
        return c;
    }

    private Canvas Fire()
    {
        var c = New();
        // A round base joined with a jagged top, with offsets and sizes scaled by s around (cx,
        // cy). For the outer flame, s = 1.1 puts the highest tip at 62 - 59.4, about row 3, and
        // the bottom at row 121.
        Sdf Flame(float cx, float cy, float s) => Shapes.Union(Shapes.Circle(cx, cy + 20 * s, 34 * s),
            Shapes.Polygon([(cx - 33 * s, cy + 14 * s), (cx - 10 * s, cy - 40 * s), (cx + 2 * s, cy - 14 * s), (cx + 18 * s, cy - 54 * s), (cx + 34 * s, cy + 14 * s)]));
        Fill(c, Flame(64, 62, 1.1f), V("#ffca28", "#ff3d00"));
        // The inner flame's tip is near row 48, so its gradient starts at 50 instead of the
        // default 10; otherwise the pale top colour would hardly show.
        c.Fill(Flame(64, 78, 0.55f), c.Bounds, V("#fff9c4", "#ffb300", 50, 118));
        return c;
    }

    private Canvas Bolt()
    {
        var c = New();
        var bolt = Shapes.Grow(Shapes.Polygon([(74, 8), (30, 70), (60, 70), (50, 120), (98, 52), (66, 52), (82, 8)]), 2);
        Fill(c, bolt, V("#fff176", "#ffa000"));
        c.Fill(Shapes.Outline(bolt, 1.2f), c.Bounds, H("#e65100"));
        return c;
    }

    private Canvas Check()
    {
        var c = New();
        Fill(c, Shapes.Circle(64, 64, 52), V("#5fe07a", "#119c3a"));
        // Both strokes share the point (56, 84), and their round ends make a smooth elbow there.
        c.Fill(Shapes.Union(Shapes.Capsule(38, 66, 56, 84, 7), Shapes.Capsule(56, 84, 92, 44, 7)), c.Bounds, Rgba.White);
        Gloss(c, 46, 32, 14, 6);
        return c;
    }

    private Canvas Cross()
    {
        var c = New();
        Fill(c, Shapes.Circle(64, 64, 52), V("#ff6e6e", "#d81b1b"));
        c.Fill(Shapes.Union(Shapes.Capsule(42, 42, 86, 86, 7), Shapes.Capsule(86, 42, 42, 86, 7)), c.Bounds, Rgba.White);
        Gloss(c, 46, 32, 14, 6);
        return c;
    }

    /// <summary>
    /// Shared tile for single characters. DrawCentred skips characters the glyph set was not loaded
    /// with, so a missing one leaves an empty tile and no error.
    /// </summary>
    private Canvas Glyph(string text, string top, string bottom)
    {
        var c = New();
        Fill(c, Shapes.RoundedBox(64, 64, 50, 50, 22), V(top, bottom));
        glyphs.DrawCentred(c, text, 64, 66, 84, Paints.Solid(Rgba.White));
        Gloss(c, 44, 26, 18, 6);
        return c;
    }

    private Canvas Question() => Glyph("?", "#8c7bff", "#5231d6");

    private Canvas Exclaim() => Glyph("!", "#ffa24a", "#f0590e");

    private Canvas Notes()
    {
        var c = New();
        // The second note is the first moved 52 to the right and 12 up, and the beam slopes to
        // join both stems. One union gives the whole sign a single shadow and gradient.
        var notes = Shapes.Union(
            Shapes.Ellipse(40, 96, 16, 12), Shapes.Ellipse(92, 84, 16, 12),
            Shapes.Capsule(54, 96, 54, 30, 4), Shapes.Capsule(106, 84, 106, 18, 4),
            Shapes.Polygon([(50, 26), (110, 12), (110, 30), (50, 44)]));
        Fill(c, notes, V("#6d8bff", "#2740c9"));
        return c;
    }

    private Canvas Apple()
    {
        var c = New();
        // Two circles side by side leave a dip at the top, and the ellipse trims the outer sides.
        // At x = 64 the dip lies at about row 37.5, which is where the rounded foot of the stem
        // ends.
        var body = Shapes.Union(Shapes.Circle(48, 72, 38), Shapes.Circle(80, 72, 38));
        Fill(c, Shapes.Intersect(body, Shapes.Ellipse(64, 74, 52, 46)), V("#ff5e57", "#c0131b"));
        c.Fill(Shapes.Capsule(64, 34, 68, 14, 3.5f), c.Bounds, H("#6d4c2f"));
        c.Fill(Shapes.Rotate(Shapes.Ellipse(86, 24, 16, 8), 86, 24, -0.4f), c.Bounds, V("#8be06b", "#2e9e3a", 14, 34));
        Gloss(c, 40, 52, 9, 12);
        return c;
    }

    private Canvas Cherries()
    {
        var c = New();
        // Stems go first so that the fruits cover their lower ends.
        c.Fill(Shapes.Union(Shapes.Arc(74, 60, 44, -2.6f, -1.4f, 3), Shapes.Arc(48, 80, 56, -1.6f, -0.9f, 3)), c.Bounds, H("#4f8f2f"));
        foreach (var (x, y) in new[] { (38f, 88f), (86f, 92f) })
        {
            Fill(c, Shapes.Circle(x, y, 24), Paints.Radial(H("#ff6b6b"), H("#a3001b"), x - 8, y - 8, 30));
            Gloss(c, x - 8, y - 9, 6, 4);
        }
        c.Fill(Shapes.Rotate(Shapes.Ellipse(86, 20, 18, 8), 86, 20, 0.3f), c.Bounds, H("#6ccf4f"));
        return c;
    }

    private Canvas Melon()
    {
        var c = New();
        // 40 - y is negative below row 40, so this keeps the lower half of the disc. The parts are
        // built around that row and moved down by eight together; the seeds further on are already
        // in final positions.
        var slice = Shapes.Intersect(Shapes.Circle(64, 40, 62), (_, y) => 40 - y);
        // What lies outside radius 54 in a slice of radius 62 is an eight pixel rind.
        var rind = Shapes.Subtract(slice, Shapes.Circle(64, 40, 54));
        Fill(c, Shapes.Move(slice, 0, 8), V("#ff6f7d", "#ff3b5c"));
        c.Fill(Shapes.Move(rind, 0, 8), c.Bounds, V("#7bd86a", "#1f8b3b", 60, 112));
        c.Fill(Shapes.Move(Shapes.Intersect(Shapes.Outline(Shapes.Circle(64, 40, 52), 1.5f), (_, y) => 40 - y), 0, 8), c.Bounds, Rgba.White, 0.8f);
        foreach (var (x, y) in new[] { (44f, 66f), (64f, 76f), (84f, 66f), (54f, 88f), (74f, 88f) })
        {
            c.Fill(Shapes.Ellipse(x, y, 3.2f, 5), c.Bounds, H("#2b1b1b"));
        }
        return c;
    }

    private Canvas Pizza()
    {
        var c = New();
        var slice = Shapes.Grow(Shapes.Polygon([(20, 30), (108, 30), (64, 118)]), 3);
        Fill(c, slice, V("#ffe082", "#ffb74d"));
        // The crust is painted after the slice to hide its straight top edge. It covers rows 19 to
        // 37, hence its own gradient range.
        c.Fill(Shapes.Capsule(22, 28, 106, 28, 9), c.Bounds, V("#e0a15a", "#b86b25", 18, 38));
        foreach (var (x, y) in new[] { (50f, 52f), (78f, 56f), (64f, 82f) })
        {
            c.Fill(Shapes.Circle(x, y, 8), c.Bounds, Paints.Radial(H("#ff6f52"), H("#c62828"), x - 2, y - 2, 10));
        }
        return c;
    }

    private Canvas Donut()
    {
        var c = New();
        var ring = Shapes.Subtract(Shapes.Circle(64, 66, 50), Shapes.Circle(64, 66, 16));
        Fill(c, ring, V("#f3c27a", "#c98534"));
        // The icing is smaller outside and has a wider hole than the dough, 20 against 16, so
        // dough shows on both rims. The two small circles are drips.
        var icing = Shapes.Subtract(Shapes.Union(Shapes.Circle(64, 62, 44), Shapes.Circle(40, 90, 10), Shapes.Circle(92, 88, 9)), Shapes.Circle(64, 64, 20));
        c.Fill(icing, c.Bounds, V("#ffb3d9", "#ff5fa8"));
        // A fixed seed makes the sprinkles fall in the same places in each picture.
        var rng = 7u;
        Rgba[] sprinkle = [H("#ffffff"), H("#4fc3f7"), H("#ffee58"), H("#81c784")];
        for (var i = 0; i < 14; i++)
        {
            rng = rng * 1103515245u + 12345u;
            // Steps of 0.45 radians from 0.3 end at 6.15, just short of a full turn, so the
            // fourteen sprinkles go round once.
            var a = i * 0.45f + 0.3f;
            // The upper bits give 0 to 13, so sprinkles are centred 26 to 39 pixels out, between
            // the hole and the rim. The first state is 3429651764; shifted it is 52332, which
            // leaves remainder 0 and a distance of 26.
            var rr = 26 + (rng >> 16) % 14;
            var x = 64 + MathF.Cos(a) * rr;
            var y = 62 + MathF.Sin(a) * rr;
            c.Fill(Shapes.Capsule(x - 3, y - 2, x + 3, y + 2, 1.8f), c.Bounds, sprinkle[i % 4]);
        }
        return c;
    }

    private Canvas Cupcake()
    {
        var c = New();
        Fill(c, Shapes.Grow(Shapes.Polygon([(30, 70), (98, 70), (88, 118), (40, 118)]), 2), V("#7ec8ff", "#2b7fd6", 70, 118));
        // Five pleats, at x = 40, 52, 64, 76 and 88, each leaning two pixels left. The cream
        // painted afterwards hides their upper ends.
        for (var x = 40; x <= 88; x += 12)
        {
            c.Fill(Shapes.Capsule(x, 74, x - 2, 114, 1.5f), c.Bounds, H("#1e5fa8"), 0.5f);
        }
        var cream = Shapes.Union(Shapes.Ellipse(64, 68, 40, 14), Shapes.Ellipse(64, 52, 30, 14), Shapes.Ellipse(64, 38, 18, 12));
        Fill(c, cream, V("#fff5fa", "#ffc1dc", 26, 80), 0.15f);
        c.Fill(Shapes.Circle(64, 22, 10), c.Bounds, Paints.Radial(H("#ff6b6b"), H("#c0131b"), 60, 18, 12));
        return c;
    }

    private Canvas IceCream()
    {
        var c = New();
        Fill(c, Shapes.Grow(Shapes.Polygon([(36, 60), (92, 60), (64, 122)]), 2), V("#f5c06b", "#c98534", 60, 122));
        c.Fill(Shapes.Intersect(Shapes.Polygon([(36, 60), (92, 60), (64, 122)]), (x, y) => MathF.Abs(((x + y) % 14) - 7) - 1.2f), c.Bounds, H("#a8681f"), 0.6f);
        Fill(c, Shapes.Union(Shapes.Circle(50, 50, 20), Shapes.Circle(78, 50, 20)), V("#fff3e0", "#ffcc80"), 0.15f);
        Fill(c, Shapes.Circle(64, 30, 22), V("#ffc1e3", "#ff5fa8"), 0.15f);
        c.Fill(Shapes.Circle(64, 8 + 4, 6), c.Bounds, H("#e53935"));
        return c;
    }

    private Canvas Lollipop()
    {
        var c = New();
        // The stick starts inside the disc and is painted first, so the candy covers its top.
        c.Fill(Shapes.Capsule(64, 64, 64, 122, 4.5f), c.Bounds, H("#f5f0e6"));
        var disc = Shapes.Circle(64, 48, 40);
        Fill(c, disc, Paints.Solid(H("#ff5fa8")));
        c.Fill(Shapes.Intersect(disc, (x, y) =>
        {
            // Adding the distance from the centre to the angle bends straight rays into a spiral.
            // Straight to the right, 10 pixels out gives a = 1.2 and a positive sine, no stripe;
            // 20 pixels out gives 2.4 and a negative one, a stripe.
            var a = MathF.Atan2(y - 48, x - 64) + MathF.Sqrt((x - 64) * (x - 64) + (y - 48) * (y - 48)) * 0.12f;
            // Doubling the angle gives two arms and hides the jump of Atan2 on the left side. The
            // result is not a true distance: the factor 6 only sets how sharp the stripe edges
            // are.
            return MathF.Sin(a * 2) * 6;
        }), c.Bounds, H("#fff3f8"));
        c.Fill(Shapes.Outline(disc, 1.2f), c.Bounds, H("#c2185b"));
        Gloss(c, 48, 30, 10, 6);
        return c;
    }

    private Canvas Cookie()
    {
        var c = New();
        // The bite's centre is 58.8 pixels from the cookie's centre, less than 52 + 16, so it cuts
        // about nine pixels into the rim.
        var cookie = Shapes.Subtract(Shapes.Circle(64, 64, 52), Shapes.Circle(112, 30, 16));
        Fill(c, cookie, Paints.Radial(H("#f2c27b"), H("#c88a3f"), 50, 50, 70));
        foreach (var (x, y, r) in new[] { (44f, 44f, 7f), (70f, 56f, 6f), (50f, 80f, 8f), (84f, 86f, 6f), (86f, 60f, 5f), (34f, 66f, 5f) })
        {
            c.Fill(Shapes.Circle(x, y, r), c.Bounds, H("#5b3418"));
        }
        return c;
    }

    private Canvas Lemon()
    {
        var c = New();
        // The small circles sit exactly on the ends of the ellipse, 46 to each side, and the turn
        // is applied to the union so that they stay there.
        var lemon = Shapes.Union(Shapes.Ellipse(64, 66, 46, 36), Shapes.Circle(18, 66, 7), Shapes.Circle(110, 66, 7));
        Fill(c, Shapes.Rotate(lemon, 64, 66, -0.35f), V("#fff176", "#fbc02d"));
        c.Fill(Shapes.Rotate(Shapes.Ellipse(74, 26, 16, 7), 74, 26, -0.5f), c.Bounds, H("#66bb6a"));
        Gloss(c, 48, 52, 12, 6);
        return c;
    }

    private Canvas Strawberry()
    {
        var c = New();
        var berry = Shapes.Union(Shapes.Circle(46, 58, 28), Shapes.Circle(82, 58, 28), Shapes.Polygon([(20, 62), (108, 62), (64, 120)]));
        Fill(c, Shapes.Grow(Shapes.Intersect(berry, Shapes.Circle(64, 60, 62)), 0), V("#ff6b6b", "#c40d2e", 30, 120));
        for (var i = 0; i < 12; i++)
        {
            // Integer division gives the row and the remainder the column; odd rows shift by half
            // a step. For i = 5 that is 40 + 16 + 8 = 64, on row 56 + 18 = 74.
            var x = 40 + i % 4 * 16 + i / 4 % 2 * 8;
            var y = 56 + i / 4 * 18;
            c.Fill(Shapes.Ellipse(x, y, 2.2f, 3.2f), c.Bounds, H("#ffe082"));
        }
        // The leaves come after the seeds and the fruit so that they lie over its top.
        c.Fill(Shapes.Star(64, 34, 30, 12, 5, MathF.PI), c.Bounds, V("#7be07b", "#2e9e3a", 14, 50));
        return c;
    }

    private Canvas Grapes()
    {
        var c = New();
        var spots = new[] { (44f, 46f), (68f, 44f), (92f, 48f), (56f, 68f), (80f, 68f), (68f, 90f), (46f, 88f) };
        // Each grape has its own shadow and later ones overlap earlier ones, so the order of the
        // spots is the stacking order. The bunch is set eight pixels lower than listed; light and
        // gloss at y + 3 are therefore five above each centre.
        foreach (var (x, y) in spots)
        {
            Fill(c, Shapes.Circle(x, y + 8, 15), Paints.Radial(H("#c08cff"), H("#5e2aa8"), x - 5, y + 3, 20), 0.2f);
            Gloss(c, x - 5, y + 3, 4, 3);
        }
        c.Fill(Shapes.Capsule(68, 30, 74, 10, 3), c.Bounds, H("#6d4c2f"));
        c.Fill(Shapes.Rotate(Shapes.Ellipse(88, 20, 16, 8), 88, 20, 0.3f), c.Bounds, H("#66bb6a"));
        return c;
    }

    private Canvas Die()
    {
        var c = New();
        // Scales the 128 pixel face to 120, leaving a margin of four on each side.
        c.Draw(DicePainter.Face(5), new RectF(4, 4, 120, 120));
        return c;
    }

    private Canvas Trophy()
    {
        var c = New();
        var gold = V("#ffe066", "#d98e04");
        // The lambda keeps rows 22 to 66 of the circle, which makes the bowl: row 40 gives -18,
        // inside; row 10 gives 12 and row 70 gives 4, both outside. Handles, stem and foot join
        // the same union and share one gold gradient.
        var cup = Shapes.Union(Shapes.Intersect(Shapes.Circle(64, 26, 40), (_, y) => y - 66 < 0 ? MathF.Max(22 - y, y - 66) : y - 66),
            Shapes.Outline(Shapes.Circle(26, 40, 14), 4), Shapes.Outline(Shapes.Circle(102, 40, 14), 4),
            Shapes.Capsule(64, 64, 64, 92, 7), Shapes.RoundedBox(64, 104, 28, 10, 4));
        Fill(c, cup, gold);
        c.Fill(Shapes.Star(64, 44, 12, 5, 5), c.Bounds, Rgba.White, 0.85f);
        return c;
    }

    private Canvas CrownEmoji()
    {
        var c = New();
        c.Draw(PiecePainter.Crown(), new RectF(4, 14, 120, 96));
        return c;
    }

    private Canvas Medal()
    {
        var c = New();
        // The two ribbons cross, and the disc painted later starts at row 50 and covers their
        // lower ends.
        c.Fill(Shapes.Polygon([(36, 4), (56, 4), (72, 60), (56, 64)]), c.Bounds, H("#3f7bff"));
        c.Fill(Shapes.Polygon([(92, 4), (72, 4), (56, 60), (72, 64)]), c.Bounds, H("#ff4f6d"));
        Fill(c, Shapes.Circle(64, 84, 34), V("#ffe066", "#d98e04", 50, 118));
        c.Fill(Shapes.Outline(Shapes.Circle(64, 84, 26), 2), c.Bounds, H("#b87400"), 0.7f);
        // Needs the digit 1 in the glyph set; without it the medal stays blank.
        glyphs.DrawCentred(c, "1", 64, 85, 40, Paints.Solid(H("#8a5200")));
        return c;
    }

    private Canvas Coin()
    {
        var c = New();
        c.Draw(UiPainter.Coin(glyphs), new RectF(8, 8, 112, 112));
        return c;
    }

    private Canvas Target()
    {
        var c = New();
        // The rings are full discs painted over each other, so they must go from large to small.
        // Only the outermost casts a shadow.
        Fill(c, Shapes.Circle(64, 64, 54), Paints.Solid(H("#ff3b3b")));
        c.Fill(Shapes.Circle(64, 64, 42), c.Bounds, Rgba.White);
        c.Fill(Shapes.Circle(64, 64, 30), c.Bounds, H("#ff3b3b"));
        c.Fill(Shapes.Circle(64, 64, 18), c.Bounds, Rgba.White);
        c.Fill(Shapes.Circle(64, 64, 8), c.Bounds, H("#ff3b3b"));
        c.Fill(Shapes.Capsule(66, 62, 112, 16, 3), c.Bounds, H("#6d4c2f"));
        c.Fill(Shapes.Polygon([(104, 8), (122, 6), (120, 24), (112, 16)]), c.Bounds, H("#3f7bff"));
        return c;
    }

    private Canvas Gift()
    {
        var c = New();
        Fill(c, Shapes.RoundedBox(64, 84, 44, 34, 6), V("#b388ff", "#6a3de8", 50, 118));
        // The lid comes after the box and covers its top edge at row 50; its lighter shadow falls
        // on the box. The ribbon then runs over both.
        Fill(c, Shapes.RoundedBox(64, 50, 50, 12, 5), V("#c7a4ff", "#7c4dff", 38, 62), 0.15f);
        c.Fill(Shapes.Union(Shapes.RoundedBox(64, 84, 8, 34, 2), Shapes.RoundedBox(64, 50, 9, 12, 2)), c.Bounds, H("#ffd54f"));
        c.Fill(Shapes.Union(Shapes.Outline(Shapes.Ellipse(48, 30, 15, 9), 4), Shapes.Outline(Shapes.Ellipse(80, 30, 15, 9), 4)), c.Bounds, H("#ffb300"));
        return c;
    }

    private Canvas Balloon()
    {
        var c = New();
        c.Fill(Shapes.Arc(54, 110, 14, -1.6f, 1.5f, 1.5f), c.Bounds, H("#7a6a8f"));
        // The knot is part of the balloon's shape, so it shares the gradient, and both cover the
        // top of the string painted before.
        Fill(c, Shapes.Union(Shapes.Ellipse(64, 50, 36, 42), Shapes.Polygon([(58, 90), (70, 90), (64, 100)])), Paints.Radial(H("#ff8aa8"), H("#e0124a"), 50, 34, 60));
        Gloss(c, 50, 34, 8, 12);
        return c;
    }

    private Canvas Rocket()
    {
        var c = New();
        var turn = MathF.PI / 4;
        // The rocket is laid out upright and each part is turned by the same 45 degrees around the
        // middle. Only shapes turn: the gradients keep following the canvas rows.
        Sdf R(Sdf s) => Shapes.Rotate(s, 64, 64, turn);
        c.Fill(R(Shapes.Union(Shapes.Circle(64, 108, 12), Shapes.Polygon([(52, 96), (76, 96), (64, 126)]))), c.Bounds, V("#fff176", "#ff6d00", 90, 126));
        Fill(c, R(Shapes.Union(Shapes.Polygon([(40, 96), (52, 66), (52, 96)]), Shapes.Polygon([(88, 96), (76, 66), (76, 96)]))), Paints.Solid(H("#ff4f4f")));
        // The body comes after flame and fins to cover their inner edges, and the window has to
        // follow the body.
        Fill(c, R(Shapes.Union(Shapes.Ellipse(64, 56, 16, 42), Shapes.RoundedBox(64, 86, 16, 12, 4))), V("#ffffff", "#c9d3ea"));
        c.Fill(R(Shapes.Circle(64, 52, 8)), c.Bounds, Paints.Radial(H("#8fe3ff"), H("#1e88e5"), 60, 48, 10));
        c.Fill(R(Shapes.Outline(Shapes.Circle(64, 52, 8), 2)), c.Bounds, H("#5c6b8a"));
        return c;
    }

    private Canvas Clover()
    {
        var c = New();
        c.Fill(Shapes.Arc(88, 118, 30, MathF.PI * 1.05f, MathF.PI * 1.45f, 3.5f), c.Bounds, H("#2e8b3a"));
        // One heart above the centre is copied in quarter turns around (64, 62). The union keeps
        // the shadow of one leaf from falling on the next.
        var leaves = Shapes.Union(Enumerable.Range(0, 4).Select(i => Shapes.Rotate(Shapes.Heart(64, 40, 22), 64, 62, i * MathF.PI / 2)).ToArray());
        Fill(c, leaves, V("#7be07b", "#1f9e3a", 16, 110));
        return c;
    }

    private Canvas Gem()
    {
        var c = New();
        var outline = Shapes.Polygon([(30, 44), (46, 22), (82, 22), (98, 44), (64, 110)]);
        Fill(c, outline, V("#9ff3ff", "#1976d2", 22, 110));
        // The facets are translucent, so the base gradient shows through; the outline comes last
        // to cover their edges.
        c.Fill(Shapes.Polygon([(30, 44), (98, 44), (64, 110)]), c.Bounds, V("#4fc3f7", "#0d47a1", 44, 110), 0.7f);
        c.Fill(Shapes.Polygon([(46, 22), (64, 44), (82, 22)]), c.Bounds, Rgba.White, 0.45f);
        c.Fill(Shapes.Outline(outline, 1), c.Bounds, H("#0d47a1"));
        return c;
    }

    private Canvas Flag()
    {
        var c = New();
        c.Fill(Shapes.Capsule(30, 14, 30, 118, 4), c.Bounds, H("#6d5a4a"));
        Fill(c, (x, y) =>
        {
            // The same wave moves the upper and the lower edge, so the cloth keeps its height of
            // 52 while it ripples. It is zero at x = 34, next to the pole.
            var wave = MathF.Sin((x - 34) * 0.08f) * 6;
            return MathF.Max(MathF.Max(34 - x, x - 108), MathF.Max(18 + wave - y, y - 70 - wave));
        }, (x, y) => ((int)((x - 34) / 12) + (int)((y - 18 + MathF.Sin((x - 34) * 0.08f) * 6) / 12)) % 2 == 0 ? H("#222244") : Rgba.White);
        return c;
    }

    private Canvas Sun()
    {
        var c = New();
        var rays = Shapes.Star(64, 64, 60, 38, 12);
        Fill(c, rays, V("#ffe066", "#ff9800"), 0.15f);
        Fill(c, Shapes.Circle(64, 64, 36), Paints.Radial(H("#fff59d"), H("#ffb300"), 54, 52, 44), 0.15f);
        return c;
    }

    private Canvas Moon()
    {
        var c = New();
        // The second circle bites the first from the upper right and leaves a crescent.
        var moon = Shapes.Subtract(Shapes.Circle(60, 64, 50), Shapes.Circle(88, 48, 42));
        Fill(c, moon, V("#fff9c4", "#ffd54f"));
        c.Fill(Shapes.Star(96, 92, 12, 4, 4), c.Bounds, H("#ffd54f"));
        return c;
    }

    /// <summary>
    /// Offsets and radii scale with s around (cx, cy). The two side circles and the box each reach
    /// 28 * s below cy, which gives the flat base; keep those sums equal when changing a part.
    /// </summary>
    private static Sdf CloudShape(float cx, float cy, float s) => Shapes.Union(
        Shapes.Circle(cx - 24 * s, cy + 6 * s, 22 * s), Shapes.Circle(cx + 4 * s, cy - 10 * s, 30 * s),
        Shapes.Circle(cx + 30 * s, cy + 8 * s, 20 * s), Shapes.RoundedBox(cx + 2 * s, cy + 16 * s, 44 * s, 12 * s, 12 * s));

    private Canvas Cloud()
    {
        var c = New();
        Fill(c, CloudShape(64, 66, 1.15f), V("#ffffff", "#d3e4f7"));
        return c;
    }

    private Canvas Rain()
    {
        var c = New();
        foreach (var x in new[] { 40f, 64f, 88f })
        {
            // Drops slant six pixels to the left and begin at about row 80, just under the cloud's
            // base at 50 + 28 = 78.
            c.Fill(Shapes.Capsule(x, 84, x - 6, 104 + (x % 3) * 4, 3.5f), c.Bounds, H("#42a5f5"));
        }
        Fill(c, CloudShape(64, 50, 1f), V("#e3ecf7", "#9fb4d4"));
        return c;
    }

    private Canvas Snowflake()
    {
        var c = New();
        var parts = new List<Sdf>();
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3;
            var (s, co) = MathF.SinCos(a);
            // Arms reach 52 from the centre. For i = 0 the arm ends at (116, 64), and its two
            // twigs start at (96, 64) and end near (109, 55) and (109, 73).
            parts.Add(Shapes.Capsule(64, 64, 64 + co * 52, 64 + s * 52, 4.5f));
            foreach (var side in new[] { -0.6f, 0.6f })
            {
                var (s2, c2) = MathF.SinCos(a + side);
                parts.Add(Shapes.Capsule(64 + co * 32, 64 + s * 32, 64 + co * 32 + c2 * 16, 64 + s * 32 + s2 * 16, 3.5f));
            }
        }
        // Joining the eighteen strokes first avoids shadows where they cross.
        Fill(c, Shapes.Union([.. parts]), V("#b3e5fc", "#2196f3"), 0.2f);
        return c;
    }

    private Canvas Rainbow()
    {
        var c = New();
        string[] bands = ["#ff4b4b", "#ff9f1a", "#ffe03a", "#3ccf5a", "#3f8bff", "#8d5cf6"];
        for (var i = 0; i < bands.Length; i++)
        {
            var r = 56 - i * 7;
            // Each colour's ring is seven pixels smaller than the last, with radii from 52.5 down
            // to 17.5, and y - 92 keeps the part above row 92.
            c.Fill(Shapes.Intersect(Shapes.Outline(Shapes.Circle(64, 92, r - 3.5f), 3.6f), (_, y) => y - 92), c.Bounds, H(bands[i]));
        }
        // The clouds go last because they hide the cut ends of the bands.
        c.Fill(CloudShape(24, 92, 0.45f), c.Bounds, Rgba.White);
        c.Fill(CloudShape(104, 92, 0.45f), c.Bounds, Rgba.White);
        return c;
    }

    private Canvas Flower()
    {
        var c = New();
        // The petals stop eight pixels short of the centre; the yellow disc of radius 18 closes
        // that gap and must therefore be painted after them.
        var petals = Shapes.Union(Enumerable.Range(0, 6).Select(i =>
        {
            var a = i * MathF.Tau / 6;
            return Shapes.Circle(64 + MathF.Cos(a) * 30, 60 + MathF.Sin(a) * 30, 22);
        }).ToArray());
        Fill(c, petals, V("#ff9ecb", "#ff3d8b"));
        c.Fill(Shapes.Circle(64, 60, 18), c.Bounds, Paints.Radial(H("#fff176"), H("#ffa000"), 60, 56, 20));
        return c;
    }

    private Canvas Tree()
    {
        var c = New();
        // The trunk begins at row 84 and the crown reaches down to 96, so the crown has to be
        // painted second.
        c.Fill(Shapes.RoundedBox(64, 104, 9, 20, 3), c.Bounds, H("#8d5a34"));
        Fill(c, Shapes.Union(Shapes.Circle(64, 40, 30), Shapes.Circle(40, 62, 26), Shapes.Circle(88, 62, 26), Shapes.Circle(64, 70, 26)), V("#7be07b", "#1b7f34", 10, 96));
        foreach (var (x, y) in new[] { (48f, 44f), (80f, 58f), (58f, 74f) })
        {
            c.Fill(Shapes.Circle(x, y, 5), c.Bounds, H("#ff5252"));
        }
        return c;
    }

    private Canvas Leaf()
    {
        var c = New();
        // Two circles of radius 60 whose centres are 72 apart share a pointed lens, 96 long and 48
        // high before the turn.
        var leaf = Shapes.Rotate(Shapes.Intersect(Shapes.Circle(64, 100, 60), Shapes.Circle(64, 28, 60)), 64, 64, MathF.PI / 4);
        Fill(c, leaf, V("#ffb74d", "#e65100"));
        // Shrinking the leaf by four pixels for the cut keeps the vein clear of its edge.
        c.Fill(Shapes.Intersect(Shapes.Capsule(26, 102, 100, 28, 2.5f), Shapes.Grow(leaf, -4)), c.Bounds, H("#bf360c"), 0.8f);
        c.Fill(Shapes.Capsule(18, 110, 34, 94, 3), c.Bounds, H("#8d4a1c"));
        return c;
    }

    private Canvas Mushroom()
    {
        var c = New();
        Fill(c, Shapes.RoundedBox(64, 94, 18, 24, 10), V("#fff8ee", "#f0dcc2", 70, 118));
        // y - 70 keeps the upper part of the ellipse. The stem starts at that same row, so cap and
        // stem meet there without a gap.
        var cap = Shapes.Intersect(Shapes.Ellipse(64, 66, 56, 52), (_, y) => y - 70);
        Fill(c, cap, V("#ff6b6b", "#c62828", 14, 70));
        foreach (var (x, y, r) in new[] { (42f, 46f, 8f), (70f, 34f, 9f), (92f, 56f, 7f), (60f, 58f, 6f) })
        {
            c.Fill(Shapes.Circle(x, y, r), c.Bounds, Rgba.White);
        }
        return c;
    }

    private Canvas Drop()
    {
        var c = New();
        // At row 64 the circle is about 34.5 wide to each side and the triangle 34, so the pointed
        // top runs into the round part almost without a step.
        var drop = Shapes.Union(Shapes.Circle(64, 80, 38), Shapes.Polygon([(30, 64), (98, 64), (64, 8)]));
        Fill(c, Shapes.Intersect(drop, Shapes.Grow(drop, 0)), V("#8fdcff", "#1565c0"));
        Gloss(c, 50, 76, 8, 14);
        return c;
    }

    private Canvas Planet()
    {
        var c = New();
        // This is the part of the tilted ring above row 60, kept for the last step.
        var ringBack = Shapes.Intersect(Shapes.Rotate(Shapes.Outline(Shapes.Ellipse(64, 64, 58, 16), 4), 64, 64, -0.35f), (_, y) => y - 60);
        // The full ring goes under the planet, which hides its middle. The part above row 60 is
        // then painted again in a darker tone, limited to the planet's disc plus two pixels, so it
        // passes in front.
        c.Fill(Shapes.Rotate(Shapes.Outline(Shapes.Ellipse(64, 64, 58, 16), 4), 64, 64, -0.35f), c.Bounds, H("#ffcc80"));
        Fill(c, Shapes.Circle(64, 64, 34), Paints.Radial(H("#b39ddb"), H("#5e35b1"), 52, 50, 46), 0.2f);
        c.Fill(Shapes.Intersect(ringBack, Shapes.Grow(Shapes.Circle(64, 64, 34), 2)), c.Bounds, H("#ffb74d"));
        return c;
    }
}
