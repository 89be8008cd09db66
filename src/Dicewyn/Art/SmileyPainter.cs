/*
 * Paints twelve emoji faces, each on its own 128 by 128 canvas. The entries of `All` are
 * functions, so a face is painted afresh when its entry is called. An entry hands an eye painter
 * and a mouth painter to `Face`, which paints the head, runs both on the same canvas and then adds
 * tears or a Z. The part painters use fixed positions around the shared centre, with y growing
 * downward, so resizing the head means adjusting them too.
 */
namespace Dicewyn.Art;

/// <summary>The round yellow faces of the first emoji pack.</summary>
public static class SmileyPainter
{
    private const float C = 64;
    /// <summary>
    /// Leaves 64 - 52 = 12 pixels between head and canvas edge, which the soft shadow needs.
    /// </summary>
    private const float R = 52;
    private static readonly Rgba FaceTop = Rgba.Hex("#ffe46b");
    private static readonly Rgba FaceBottom = Rgba.Hex("#ffb020");

    /// <summary>
    /// Static initialisers run in textual order, so `Ink`, declared further down, is not yet set
    /// when this list is built. The lambdas read it only when called; painting the canvases here
    /// directly would use an unset colour.
    /// </summary>
    public static IReadOnlyList<Func<Canvas>> All { get; } =
    [
        () => Face(Dots, Smile),
        () => Face(HappyEyes, Grin),
        () => Face(HappyEyes, Grin, tears: true),
        () => Face(Wink, Smile),
        () => Face(HeartEyes, Grin),
        () => Face(Sunglasses, Smile),
        () => Face(WideEyes, OpenO),
        () => Face(SadEyes, Frown, tears: true),
        () => Face(AngryEyes, Frown, angry: true),
        () => Face(SleepyEyes, Flat, sleepy: true),
        () => Face(Dots, Tongue),
        () => Face(StarEyes, Grin),
    ];

    /// <summary>
    /// Later fills cover earlier ones, so the eyes and mouth must come after the head, and the
    /// tears after both.
    /// </summary>
    private static Canvas Face(Action<Canvas> eyes, Action<Canvas> mouth, bool tears = false, bool angry = false, bool sleepy = false)
    {
        var c = new Canvas(128, 128);
        var area = c.Bounds;
        var head = Shapes.Circle(C, C, R);
        c.Soft(head, area, 4, new Rgba(0, 0, 0, 0.3f), 0, 3);
        var top = angry ? Rgba.Hex("#ff8a5c") : FaceTop;
        var bottom = angry ? Rgba.Hex("#e8332a") : FaceBottom;
        // The gradient's centre sits up and to the left, at (48, 42), so the light seems to fall
        // from there.
        c.Fill(head, area, Paints.Radial(top.Lighter(0.2f), bottom, C - 16, C - 22, R * 1.7f));
        c.Fill(Shapes.Outline(head, 1.2f), area, bottom.Darker(0.3f), 0.7f);
        c.Soft(Shapes.Ellipse(C - 20, C - 32, 14, 7), area, 3, Rgba.White.WithAlpha(0.5f));
        eyes(c);
        mouth(c);
        if (tears)
        {
            foreach (var s in new[] { -1f, 1f })
            {
                var x = C + s * 34;
                // The circle is nearly 7 wide either side at y = 72, which is why the triangle's
                // base of 7 joins it without a step. The drop runs from 58 to 84, as does its
                // gradient.
                var drop = Shapes.Union(Shapes.Circle(x, 76, 8), Shapes.Polygon([(x - 7, 72), (x + 7, 72), (x, 58)]));
                c.Fill(drop, area, Paints.Vertical(Rgba.Hex("#9be3ff"), Rgba.Hex("#2f9bff"), 58, 84));
            }
        }
        if (sleepy)
        {
            // Ten points trace the letter Z as one closed outline, partly over the head's upper
            // right edge.
            c.Fill(Shapes.Polygon([(88, 14), (108, 14), (108, 18), (94, 32), (108, 32), (108, 36), (88, 36), (88, 32), (102, 18), (88, 18)]), area, Palette.Violet);
        }
        return c;
    }

    private static readonly Rgba Ink = Rgba.Hex("#5a3a12");

    private static void Dots(Canvas c)
    {
        // The sign mirrors the eye about the centre: x is 46, then 82.
        foreach (var s in new[] { -1f, 1f })
        {
            c.Fill(Shapes.Ellipse(C + s * 18, 52, 6.5f, 9), c.Bounds, Ink);
            // The shift of -2 is not multiplied by the sign, so both glints lie on the left, as
            // from one light.
            c.Fill(Shapes.Circle(C + s * 18 - 2, 48, 2.2f), c.Bounds, Rgba.White);
        }
    }

    private static void HappyEyes(Canvas c)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            // Angles from 1.1 to 1.9 pi have negative sines, which is upward here, so the eye
            // arches over its centre.
            c.Fill(Shapes.Arc(C + s * 18, 54, 9, MathF.PI * 1.1f, MathF.PI * 1.9f, 3), c.Bounds, Ink);
        }
    }

    private static void Wink(Canvas c)
    {
        c.Fill(Shapes.Ellipse(C - 18, 52, 6.5f, 9), c.Bounds, Ink);
        c.Fill(Shapes.Circle(C - 20, 48, 2.2f), c.Bounds, Rgba.White);
        c.Fill(Shapes.Arc(C + 18, 48, 9, MathF.PI * 0.15f, MathF.PI * 0.85f, 3), c.Bounds, Ink);
    }

    private static void HeartEyes(Canvas c)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            c.Fill(Shapes.Heart(C + s * 19, 50, 12), c.Bounds, Paints.Vertical(Rgba.Hex("#ff6b8b"), Rgba.Hex("#e0123a"), 38, 62));
        }
    }

    private static void Sunglasses(Canvas c)
    {
        // Joined into one shape so that a single gradient runs across both lenses and the bar
        // bridging them.
        var lens = Shapes.Union(Shapes.RoundedBox(C - 19, 50, 16, 11, 8), Shapes.RoundedBox(C + 19, 50, 16, 11, 8), Shapes.Capsule(C - 36, 46, C + 36, 46, 3));
        c.Fill(lens, c.Bounds, Paints.Vertical(Rgba.Hex("#3a3f5c"), Rgba.Hex("#0d0f1a"), 39, 61));
        c.Fill(Shapes.Capsule(C - 28, 45, C - 22, 42, 2), c.Bounds, Rgba.White, 0.7f);
        c.Fill(Shapes.Capsule(C + 10, 45, C + 16, 42, 2), c.Bounds, Rgba.White, 0.7f);
    }

    private static void WideEyes(Canvas c)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            c.Fill(Shapes.Circle(C + s * 18, 50, 11), c.Bounds, Rgba.White);
            c.Fill(Shapes.Outline(Shapes.Circle(C + s * 18, 50, 11), 1), c.Bounds, Ink, 0.6f);
            c.Fill(Shapes.Circle(C + s * 18, 51, 5.5f), c.Bounds, Ink);
        }
        foreach (var s in new[] { -1f, 1f })
        {
            c.Fill(Shapes.Arc(C + s * 18, 42, 14, MathF.PI * 1.25f, MathF.PI * 1.75f, 2), c.Bounds, Ink);
        }
    }

    private static void SadEyes(Canvas c)
    {
        Dots(c);
        // The inner end is higher than the outer (32 against 36), which makes the brow look
        // worried; `AngryEyes` slopes the other way.
        c.Fill(Shapes.Capsule(C - 28, 36, C - 10, 32, 2.5f), c.Bounds, Ink);
        c.Fill(Shapes.Capsule(C + 28, 36, C + 10, 32, 2.5f), c.Bounds, Ink);
    }

    private static void AngryEyes(Canvas c)
    {
        Dots(c);
        c.Fill(Shapes.Capsule(C - 30, 32, C - 8, 42, 3.5f), c.Bounds, Ink);
        c.Fill(Shapes.Capsule(C + 30, 32, C + 8, 42, 3.5f), c.Bounds, Ink);
    }

    private static void SleepyEyes(Canvas c)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            c.Fill(Shapes.Arc(C + s * 18, 48, 9, MathF.PI * 0.15f, MathF.PI * 0.85f, 2.5f), c.Bounds, Ink);
        }
    }

    private static void StarEyes(Canvas c)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            // The outline below is taken from the grown star, so the two must share this shape to
            // line up.
            var star = Shapes.Grow(Shapes.Star(C + s * 19, 51, 14, 6, 5), 1.5f);
            c.Fill(star, c.Bounds, Paints.Vertical(Rgba.Hex("#fff59d"), Rgba.Hex("#ff9800"), 37, 65));
            c.Fill(Shapes.Outline(star, 1), c.Bounds, Rgba.Hex("#c76a00"));
        }
    }

    private static void Smile(Canvas c) => c.Fill(Shapes.Arc(C, 66, 22, MathF.PI * 0.2f, MathF.PI * 0.8f, 3.2f), c.Bounds, Ink);

    private static void Grin(Canvas c)
    {
        // A shape function is negative inside, so `72 - y` keeps what lies below y = 72: a half
        // disc reaching down to 96.
        var mouth = Shapes.Intersect(Shapes.Circle(C, 70, 26), (_, y) => 72 - y);
        c.Fill(Shapes.Grow(mouth, 0), c.Bounds, Rgba.Hex("#6b2418"));
        // The tongue's circle starts at 104 - 16 = 88, and the intersection stops it spilling past
        // the mouth.
        c.Fill(Shapes.Intersect(mouth, Shapes.Circle(C, 104, 16)), c.Bounds, Rgba.Hex("#ff6f7d"));
        // Keeps the part above y = 80, a band of teeth from 72 to 80.
        c.Fill(Shapes.Intersect(mouth, (_, y) => y - 80), c.Bounds, Rgba.White);
    }

    private static void OpenO(Canvas c)
    {
        c.Fill(Shapes.Ellipse(C, 86, 10, 13), c.Bounds, Rgba.Hex("#6b2418"));
    }

    /// <summary>
    /// The centre lies below the mouth, so the middle of the arc is at y = 80 and its ends droop to
    /// about 86.
    /// </summary>
    private static void Frown(Canvas c) => c.Fill(Shapes.Arc(C, 100, 20, MathF.PI * 1.25f, MathF.PI * 1.75f, 3.2f), c.Bounds, Ink);

    private static void Flat(Canvas c) => c.Fill(Shapes.Capsule(C - 14, 86, C + 14, 86, 3), c.Bounds, Ink);

    private static void Tongue(Canvas c)
    {
        Smile(c);
        // The box spans 80 to 108 and is cut flat at 86, where the smile's stroke passes, so the
        // tongue seems to hang from the lip.
        var tongue = Shapes.Intersect(Shapes.RoundedBox(C + 6, 94, 11, 14, 10), (_, y) => 86 - y);
        c.Fill(tongue, c.Bounds, Paints.Vertical(Rgba.Hex("#ff8a9a"), Rgba.Hex("#e63d5a"), 86, 108));
        c.Fill(Shapes.Capsule(C + 6, 90, C + 6, 100, 1.2f), c.Bounds, Rgba.Hex("#c42c47"));
    }
}
