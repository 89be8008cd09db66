/*
 * Paints interface pictures, each method on a new canvas that it returns, with no state kept
 * between calls. Layers go from back to front, because a later fill covers an earlier one.
 * Positions are absolute pixels with y growing downward, and gradient ends are chosen to match the
 * top and bottom of the shape they fill, so a shape and its gradient should be changed together.
 * The coin and place badges draw text through the caller's `GlyphSet`; the emblem pastes in
 * pictures from the dice and piece painters.
 */
namespace Dicewyn.Art;

/// <summary>Widgets and small icons: panels, buttons, toggles, coin, place badges, turn clock.</summary>
public static class UiPainter
{
    public static Canvas Coin(GlyphSet glyphs)
    {
        var c = new Canvas(128, 128);
        var a = c.Bounds;
        var rim = Shapes.Circle(64, 64, 56);
        c.Soft(rim, a, 4, new Rgba(0, 0, 0, 0.35f), 0, 3);
        c.Fill(rim, a, Paints.Vertical(Palette.Gold.Lighter(0.2f), Palette.GoldDark, 8, 120));
        // Dark above and light below, the reverse of the rim, so the inner face looks sunken.
        c.Fill(Shapes.Circle(64, 64, 45), a, Paints.Vertical(Palette.GoldDark.Lighter(0.1f), Palette.Gold.Lighter(0.3f), 20, 108));
        c.Fill(Shapes.Outline(Shapes.Circle(64, 64, 45), 1.5f), a, Palette.GoldDark.Darker(0.2f), 0.6f);
        // The dark copy, lower and slightly to the right, must come first: the light letter then
        // covers all but an edge of it and looks raised.
        glyphs.DrawCentred(c, "D", 64, 66, 58, Paints.Solid(Palette.GoldDark.Darker(0.25f)));
        glyphs.DrawCentred(c, "D", 63, 63, 58, Paints.Vertical(Rgba.White, Palette.Gold.Lighter(0.4f), 36, 92));
        // Radius 50 puts the glint on the rim band, between the inner face at 45 and the edge at
        // 56.
        c.Soft(Shapes.Arc(64, 64, 50, MathF.PI * 1.1f, MathF.PI * 1.45f, 2.5f), a, 1.5f, Rgba.White.WithAlpha(0.8f));
        return c;
    }

    /// <summary>The badge of a finishing place, 1 to 4: gold, silver, bronze, blue.</summary>
    public static Canvas PlaceBadge(int place, GlyphSet glyphs)
    {
        // Place 4 has no case of its own: any number outside 1 to 3 gets the blue pair and is
        // still printed as given, with no range check.
        var (light, dark) = place switch
        {
            1 => (Palette.Gold.Lighter(0.2f), Palette.GoldDark),
            2 => (Palette.Silver.Lighter(0.3f), Palette.SilverDark),
            3 => (Palette.Bronze.Lighter(0.2f), Palette.BronzeDark),
            _ => (Rgba.Hex("#7fb2ff"), Rgba.Hex("#2c5fd9")),
        };
        var c = new Canvas(128, 128);
        var a = c.Bounds;
        var ribbonL = Shapes.Polygon([(36, 70), (56, 76), (46, 122), (36, 110), (24, 116)]);
        var ribbonR = Shapes.Polygon([(92, 70), (72, 76), (82, 122), (92, 110), (104, 116)]);
        // The ribbons go first so that the medal hides their upper ends.
        c.Fill(ribbonL, a, Palette.Red.Darker(0.1f));
        c.Fill(ribbonR, a, Palette.Red.Darker(0.1f));
        var medal = Shapes.Grow(Shapes.Star(64, 56, 50, 42, 12), 2);
        c.Soft(medal, a, 4, new Rgba(0, 0, 0, 0.35f), 0, 3);
        c.Fill(medal, a, Paints.Vertical(light, dark, 6, 106));
        var face = Shapes.Circle(64, 56, 34);
        // Swapping the dark and light ends against the medal's gradient makes the face look
        // recessed.
        c.Fill(face, a, Paints.Vertical(dark.Lighter(0.1f), light.Lighter(0.25f), 22, 90));
        c.Fill(Shapes.Outline(face, 1.5f), a, dark.Darker(0.25f), 0.7f);
        // Invariant culture keeps the text the same whatever the machine's regional settings.
        var text = place.ToString(System.Globalization.CultureInfo.InvariantCulture);
        glyphs.DrawCentred(c, text, 64, 59, 46, Paints.Solid(dark.Darker(0.35f)));
        glyphs.DrawCentred(c, text, 64, 56, 46, Paints.Solid(Rgba.White));
        return c;
    }

    /// <summary>A white ring that the turn clock fills radially and tints.</summary>
    public static Canvas ClockRing()
    {
        var c = new Canvas(160, 160);
        var ring = Shapes.Outline(Shapes.Circle(80, 80, 70), 8);
        // White lets a multiplying tint come out as exactly the tint's colour.
        c.Fill(ring, c.Bounds, Rgba.White);
        return c;
    }

    /// <summary>A rounded card for windows and dialogs; drawn as nine slices with corner 32.</summary>
    public static Canvas Panel(Rgba top, Rgba bottom)
    {
        var c = new Canvas(128, 128);
        // At the sides the curve ends at 6 + 26 = 32, the slice corner. A larger inset or radius
        // would push part of it into the stretched middle.
        var shape = Shapes.RoundedBox(new RectF(6, 4, 116, 116), 26);
        c.Soft(shape, c.Bounds, 5, new Rgba(0.05f, 0.02f, 0.15f, 0.4f), 0, 3);
        c.Fill(shape, c.Bounds, Paints.Vertical(top, bottom, 4, 120));
        // Inset by 3 with the radius also 3 smaller (23 for 26), so the highlight runs parallel to
        // the card's edge round the corners.
        c.Fill(Shapes.Outline(Shapes.RoundedBox(new RectF(9, 7, 110, 110), 23), 1), c.Bounds, Rgba.White, 0.5f);
        return c;
    }

    /// <summary>A glossy pill button (nine slices with corner 36) in one colour.</summary>
    public static Canvas Button(Rgba colour)
    {
        var c = new Canvas(160, 96);
        // Body and lip are the same size but the body sits 4 pixels lower, so a darker strip stays
        // visible under the lip as the button's thickness. The side curves end at 6 + 30 = 36, the
        // slice corner.
        var body = Shapes.RoundedBox(new RectF(6, 8, 148, 80), 30);
        var lip = Shapes.RoundedBox(new RectF(6, 4, 148, 80), 30);
        c.Soft(Shapes.Move(body, 0, 2), c.Bounds, 4, new Rgba(0, 0, 0, 0.35f), 0, 2);
        c.Fill(body, c.Bounds, colour.Darker(0.3f));
        c.Fill(lip, c.Bounds, Paints.Vertical(colour.Lighter(0.3f), colour.Darker(0.05f), 4, 84));
        // Clipped to the lip so the gloss cannot show outside the button if either box is changed.
        var gloss = Shapes.Intersect(Shapes.RoundedBox(new RectF(16, 10, 128, 30), 15), lip);
        c.Fill(gloss, c.Bounds, Paints.Vertical(Rgba.White.WithAlpha(0.45f), Rgba.White.WithAlpha(0.05f), 10, 40));
        return c;
    }

    public static Canvas Toggle(bool on)
    {
        var c = new Canvas(128, 72);
        var track = Shapes.RoundedBox(new RectF(6, 10, 116, 52), 26);
        var colour = on ? Palette.Green : Rgba.Hex("#b9b3cc");
        c.Fill(track, c.Bounds, Paints.Vertical(colour.Darker(0.15f), colour.Lighter(0.15f), 10, 62));
        c.Fill(Shapes.Outline(track, 1), c.Bounds, colour.Darker(0.3f), 0.6f);
        // These are the centres of the track's round ends: 6 + 26 = 32 and 122 - 26 = 96. With
        // radius 21 in a track of 26, the knob keeps a gap of 5 all round.
        var kx = on ? 96f : 32f;
        var knob = Shapes.Circle(kx, 36, 21);
        c.Soft(knob, c.Bounds, 3, new Rgba(0, 0, 0, 0.35f), 0, 2);
        c.Fill(knob, c.Bounds, Paints.Vertical(Rgba.White, Rgba.Hex("#e8e4f2"), 15, 57));
        return c;
    }

    public static Canvas Checkbox(bool on)
    {
        var c = new Canvas(72, 72);
        var box = Shapes.RoundedBox(new RectF(8, 8, 56, 56), 14);
        c.Soft(box, c.Bounds, 3, new Rgba(0, 0, 0, 0.3f), 0, 2);
        c.Fill(box, c.Bounds, on ? Paints.Vertical(Palette.Green.Lighter(0.25f), Palette.Green.Darker(0.1f), 8, 64) : Paints.Solid(Rgba.White));
        c.Fill(Shapes.Outline(box, 1.5f), c.Bounds, on ? Palette.Green.Darker(0.3f) : Rgba.Hex("#b9b3cc"));
        if (on)
        {
            // Both strokes share the point (32, 47), so their round ends merge into one clean
            // corner.
            c.Fill(Shapes.Union(Shapes.Capsule(22, 37, 32, 47, 4.5f), Shapes.Capsule(32, 47, 51, 25, 4.5f)), c.Bounds, Rgba.White);
        }
        return c;
    }

    /// <summary>Round icon buttons: back, close, settings, sound, share, chat, friends, plus.</summary>
    public static Canvas Icon(string kind)
    {
        var c = new Canvas(96, 96);
        var a = c.Bounds;
        var disc = Shapes.Circle(48, 46, 40);
        // Matching is case-sensitive, and this switch is separate from the one for the glyph:
        // "sound", "share" and "friends" have a glyph below but take the default blue here.
        var colour = kind switch
        {
            "close" => Palette.Red,
            "back" => Palette.Violet,
            "chat" => Palette.Teal,
            "plus" => Palette.Green,
            _ => Rgba.Hex("#3d7bff"),
        };
        c.Soft(disc, a, 4, new Rgba(0, 0, 0, 0.35f), 0, 3);
        c.Fill(disc, a, Paints.Vertical(colour.Lighter(0.3f), colour.Darker(0.1f), 6, 86));
        c.Fill(Shapes.Outline(disc, 1.2f), a, colour.Darker(0.35f), 0.6f);
        var w = Rgba.White;
        // Any kind not listed, "settings" or a misspelling alike, falls through to the gear: an
        // eight-pointed star merged with a disc, less a hole. No error is raised. In "friends", `y
        // - 64` is negative above y = 64 and so keeps the upper half of a circle as shoulders.
        Sdf glyph = kind switch
        {
            "close" => Shapes.Union(Shapes.Capsule(34, 32, 62, 60, 5), Shapes.Capsule(62, 32, 34, 60, 5)),
            "back" => Shapes.Union(Shapes.Capsule(32, 46, 64, 46, 5), Shapes.Capsule(32, 46, 46, 32, 5), Shapes.Capsule(32, 46, 46, 60, 5)),
            "plus" => Shapes.Union(Shapes.Capsule(48, 30, 48, 62, 5), Shapes.Capsule(32, 46, 64, 46, 5)),
            "chat" => Shapes.Union(Shapes.RoundedBox(48, 42, 22, 15, 8), Shapes.Polygon([(36, 54), (46, 54), (34, 66)])),
            "sound" => Shapes.Union(Shapes.Polygon([(28, 38), (38, 38), (50, 28), (50, 64), (38, 54), (28, 54)]), Shapes.Arc(50, 46, 12, -0.9f, 0.9f, 2.5f), Shapes.Arc(50, 46, 20, -0.9f, 0.9f, 2.5f)),
            "share" => Shapes.Union(Shapes.Circle(60, 32, 7), Shapes.Circle(60, 60, 7), Shapes.Circle(34, 46, 7), Shapes.Capsule(34, 46, 60, 32, 2.5f), Shapes.Capsule(34, 46, 60, 60, 2.5f)),
            "friends" => Shapes.Union(Shapes.Circle(40, 36, 9), Shapes.Intersect(Shapes.Circle(40, 64, 17), (_, y) => y - 64), Shapes.Circle(60, 38, 7), Shapes.Intersect(Shapes.Circle(60, 62, 13), (_, y) => y - 62)),
            _ => Shapes.Subtract(Shapes.Union(Shapes.Star(48, 46, 24, 17, 8), Shapes.Circle(48, 46, 19)), Shapes.Circle(48, 46, 8)),
        };
        c.Fill(glyph, a, w);
        return c;
    }

    /// <summary>The splash emblem: two dice and a pawn on a round seal in the four seat colours.</summary>
    public static Canvas Emblem()
    {
        var c = new Canvas(384, 384);
        var a = c.Bounds;
        var seal = Shapes.Circle(192, 192, 170);
        c.Soft(seal, a, 12, new Rgba(0, 0, 0, 0.45f), 0, 8);
        Rgba[] quarters = [Palette.Green, Palette.Red, Palette.Blue, Palette.Yellow];
        for (var i = 0; i < 4; i++)
        {
            // Angle pi points left and angles grow clockwise on screen, so the quarters run green
            // upper left, red upper right, blue lower right, yellow lower left.
            var a0 = MathF.PI + i * MathF.PI / 2;
            var colour = quarters[i];
            c.Fill(Shapes.Intersect(seal, (x, y) =>
            {
                var ang = MathF.Atan2(y - 192, x - 192);
                var rel = ang - a0;
                // Wraps the difference into 0 up to a full turn, since `Atan2` jumps at the left.
                // For i = 1 and a pixel to the upper right, -pi/4 - 3pi/2 = -7pi/4 becomes pi/4,
                // which is inside the quarter.
                rel -= MathF.Floor(rel / MathF.Tau) * MathF.Tau;
                // Only the sign carries meaning; the large size leaves the seal's own distance to
                // shape its round edge.
                return rel < MathF.PI / 2 ? -100 : 100;
            }), a, Paints.Radial(colour.Lighter(0.3f), colour.Darker(0.1f), 192, 192, 180));
        }
        c.Fill(Shapes.Outline(seal, 6), a, Rgba.White);
        c.Fill(Shapes.Circle(192, 192, 120), a, Paints.Radial(Rgba.White, Rgba.Hex("#ece6ff"), 170, 160, 150));
        // The dice overlap between x = 176 and 214 and the pawn overlaps both, so this order
        // decides which is in front.
        c.Draw(DicePainter.RollFrame(1), new RectF(84, 150, 130, 130));
        c.Draw(DicePainter.Face(6), new RectF(176, 158, 124, 124));
        c.Draw(PiecePainter.Pawn(Palette.Red), new RectF(150, 58, 84, 112));
        return c;
    }
}
