/*
 * Paints an animal face from a Critter's colours and flags, as a framed avatar or alone for an
 * emoji. Avatar and Emoji only choose canvas, centre and radius; both hand the face itself to
 * Draw, which calls Ears for the parts behind the head. Draw layers from back to front, so the
 * order of its steps decides what hides what. Avatar paints the face on a canvas of its own first,
 * so that Clip can cut it to the inner disc before it is laid on the backdrop.
 */
namespace Dicewyn.Art;

/// <summary>Friendly animal faces, for the avatars and one emoji pack.</summary>
public static class CritterPainter
{
    /// <summary>
    /// Eight colours against sixteen critters: index 1 (dog) and index 9 (lion) share a backdrop,
    /// and the pairs repeat from index 16 on.
    /// </summary>
    private static readonly Rgba[] Backdrops =
    [
        Rgba.Hex("#6a8dff"), Rgba.Hex("#ff8fb1"), Rgba.Hex("#4fd1c5"), Rgba.Hex("#9b7bff"),
        Rgba.Hex("#ffb347"), Rgba.Hex("#63c76a"), Rgba.Hex("#ff6f61"), Rgba.Hex("#40a9ff"),
    ];

    /// <summary>A round avatar: coloured backdrop, white rim, an animal face.</summary>
    public static Canvas Avatar(int index)
    {
        // The index may be as large as you like because both lookups wrap, but it must not be
        // negative: the remainder would be negative too and the lookup would throw.
        const int size = 256;
        var canvas = new Canvas(size, size);
        var area = canvas.Bounds;
        var critter = Critter.All[index % Critter.All.Count];
        var back = Backdrops[index % Backdrops.Length];
        var disc = Shapes.Circle(128, 128, 120);
        canvas.Fill(Shapes.Grow(disc, 0), area, Rgba.White);
        // Radius 110 inside the white disc of 120 leaves a ten pixel rim.
        var innerDisc = Shapes.Circle(128, 128, 110);
        canvas.Fill(innerDisc, area, Paints.Radial(back.Lighter(0.35f), back.Darker(0.15f), 100, 80, 170));
        // A separate canvas is needed because some faces outgrow the frame. The lion's mane
        // reaches 1.43 * 70 = 100 pixels below row 142, to row 242, while the inner disc ends at
        // row 238.
        var clip = new Canvas(size, size);
        Draw(clip, critter, 128, 142, 70);
        // Keep the face inside the round frame.
        canvas.Draw(Clip(clip, innerDisc), area);
        canvas.Fill(Shapes.Outline(disc, 1), area, Palette.Ink, 0.25f);
        return canvas;
    }

    /// <summary>
    /// Copies the source with its alpha multiplied by the mask's coverage; the source stays
    /// unchanged. The mask is in the source's own pixel coordinates.
    /// </summary>
    private static Canvas Clip(Canvas source, Sdf mask)
    {
        var clipped = new Canvas(source.Width, source.Height);
        var bytes = source.ToRgba8();
        clipped.Cover(clipped.Bounds, (x, y) =>
        {
            // Rows follow each other at four bytes a pixel: in a 256 wide canvas, pixel (3, 2)
            // starts at (2 * 256 + 3) * 4 = 2060.
            var i = ((int)y * source.Width + (int)x) * 4;
            // The mask gives a signed distance, negative inside. Half a pixel inside or deeper
            // counts fully, the edge itself counts half, and half a pixel outside counts nothing,
            // which smooths the cut.
            return bytes[i + 3] / 255f * Math.Clamp(0.5f - mask(x, y), 0, 1);
        }, (x, y) =>
        {
            // Only the colour is read here, since the coverage above already carries the alpha;
            // using it twice would thin soft edges.
            var i = ((int)y * source.Width + (int)x) * 4;
            return Rgba.FromBytes(bytes[i], bytes[i + 1], bytes[i + 2]);
        });
        return clipped;
    }

    /// <summary>An animal face alone, for the emoji pack.</summary>
    public static Canvas Emoji(Critter critter)
    {
        // The centre sits six pixels below the middle to leave more room for ears. There is no
        // frame here, so nothing but the canvas edge limits the face.
        var canvas = new Canvas(128, 128);
        Draw(canvas, critter, 64, 70, 42);
        return canvas;
    }

    /// <summary>
    /// Positions and sizes are fractions of the radius r, so a face scales as a whole; head and ear
    /// outlines and the drop shadows are given in pixels and keep their weight at any size.
    /// </summary>
    public static void Draw(Canvas c, Critter k, float cx, float cy, float r)
    {
        var area = c.Bounds;
        var fur = k.Fur;
        // The light centre lies up and to the left of the face, and the same paint goes to the
        // ears so that they match the head.
        var furPaint = Paints.Radial(fur.Lighter(0.25f), fur.Darker(0.12f), cx - r * 0.3f, cy - r * 0.5f, r * 1.6f);
        var edge = fur.Darker(0.35f);

        if (k.Mane)
        {
            // Twelve tufts stand 30 degrees apart around a disc of 1.15 r that fills the middle.
            // Joining them into one shape gives one shadow and one gradient instead of a visible
            // seam at each overlap.
            var mane = Shapes.Union(Enumerable.Range(0, 12).Select(i =>
            {
                var a = i * MathF.Tau / 12;
                return Shapes.Circle(cx + MathF.Cos(a) * r * 1.05f, cy + MathF.Sin(a) * r * 1.05f, r * 0.38f);
            }).Append(Shapes.Circle(cx, cy, r * 1.15f)).ToArray());
            c.Soft(mane, area, 4, new Rgba(0, 0, 0, 0.25f), 0, 3);
            c.Fill(mane, area, Paints.Radial(Rgba.Hex("#e0782b"), Rgba.Hex("#b8521a"), cx, cy, r * 1.5f));
        }
        // Ears come before the head, which then covers their roots.
        Ears(c, k, cx, cy, r, furPaint, edge);

        // Both conditions are needed for the wide, flat head: the frog meets them, while the
        // penguin has no ears either but keeps a round head.
        var head = k.Ears == EarKind.None && k.TopEyes ? Shapes.Ellipse(cx, cy + r * 0.05f, r * 1.12f, r * 0.9f) : Shapes.Circle(cx, cy, r);
        c.Soft(head, area, 4, new Rgba(0, 0, 0, 0.3f), 0, 3);
        c.Fill(head, area, furPaint);
        c.Fill(Shapes.Outline(head, 1.2f), area, edge, 0.7f);
        if (k.Face is { } face)
        {
            // The penguin's patch has larger eye circles set lower than the one used for other
            // faces with a Face colour, such as the monkey's.
            var facePatch = k.Name == "penguin"
                ? Shapes.Union(Shapes.Circle(cx - r * 0.3f, cy + r * 0.05f, r * 0.48f), Shapes.Circle(cx + r * 0.3f, cy + r * 0.05f, r * 0.48f), Shapes.Ellipse(cx, cy + r * 0.4f, r * 0.6f, r * 0.45f))
                : Shapes.Union(Shapes.Circle(cx - r * 0.3f, cy - r * 0.05f, r * 0.42f), Shapes.Circle(cx + r * 0.3f, cy - r * 0.05f, r * 0.42f), Shapes.Ellipse(cx, cy + r * 0.38f, r * 0.66f, r * 0.46f));
            c.Fill(Shapes.Intersect(facePatch, head), area, face);
        }
        if (k.Stripes)
        {
            // The side stripes start on or just past the rim, since (r, 0.15 r) is 1.01 r from the
            // centre, so they are cut to the head below.
            var stripes = Shapes.Union(
                Shapes.Capsule(cx, cy - r, cx, cy - r * 0.6f, r * 0.08f),
                Shapes.Capsule(cx - r * 0.25f, cy - r * 0.95f, cx - r * 0.18f, cy - r * 0.65f, r * 0.06f),
                Shapes.Capsule(cx + r * 0.25f, cy - r * 0.95f, cx + r * 0.18f, cy - r * 0.65f, r * 0.06f),
                Shapes.Capsule(cx - r, cy - r * 0.1f, cx - r * 0.7f, cy - r * 0.05f, r * 0.07f),
                Shapes.Capsule(cx - r, cy + r * 0.15f, cx - r * 0.72f, cy + r * 0.15f, r * 0.07f),
                Shapes.Capsule(cx + r, cy - r * 0.1f, cx + r * 0.7f, cy - r * 0.05f, r * 0.07f),
                Shapes.Capsule(cx + r, cy + r * 0.15f, cx + r * 0.72f, cy + r * 0.15f, r * 0.07f));
            c.Fill(Shapes.Intersect(stripes, head), area, Palette.Ink.Lighter(0.1f));
        }
        if (k.Muzzle)
        {
            // The two ellipses overlap by 0.24 r in the middle and read as one muzzle with two
            // lobes.
            var muzzle = Shapes.Union(Shapes.Ellipse(cx - r * 0.22f, cy + r * 0.42f, r * 0.34f, r * 0.28f), Shapes.Ellipse(cx + r * 0.22f, cy + r * 0.42f, r * 0.34f, r * 0.28f));
            c.Fill(Shapes.Intersect(muzzle, head), area, k.Inner);
        }
        if (k.Mask)
        {
            foreach (var s in new[] { -1f, 1f })
            {
                // s is -1 for the left side and 1 for the right. It flips the turn as well as the
                // offset, so the patches mirror each other.
                var patch = Shapes.Rotate(Shapes.Ellipse(cx + s * r * 0.36f, cy + r * 0.02f, r * 0.26f, r * 0.34f), cx + s * r * 0.36f, cy, s * -0.5f);
                c.Fill(patch, area, Palette.Ink);
            }
        }

        // Eyes.
        var eyeY = k.TopEyes ? cy - r * 0.72f : cy - r * 0.08f;
        // Top eyes stand further apart as well as higher: at r = 42 the offset is 20.2 pixels
        // instead of 15.1.
        var eyeDx = k.TopEyes ? r * 0.48f : r * 0.36f;
        // The chick also has a beak and tufts, so the name is what limits the big eyes to the owl.
        var big = k.Beak && k.Ears == EarKind.Tufts && k.Name == "owl";
        foreach (var s in new[] { -1f, 1f })
        {
            var ex = cx + s * eyeDx;
            if (k.TopEyes || big)
            {
                var ball = Shapes.Circle(ex, eyeY, r * (big ? 0.32f : 0.3f));
                // A top eye gets a fur coloured bulge with a smaller white inside it; the owl's
                // ball is white already, so the next circle blends into it.
                c.Fill(ball, area, k.TopEyes ? furPaint : Paints.Solid(Rgba.White));
                c.Fill(Shapes.Circle(ex, eyeY, r * 0.24f), area, Rgba.White);
                c.Fill(Shapes.Outline(ball, 1), area, edge, 0.6f);
            }
            var pupil = Shapes.Circle(ex, eyeY + r * 0.02f, r * (big ? 0.16f : 0.13f));
            c.Fill(pupil, area, k.Mask ? Rgba.Hex("#1a1530") : Palette.Ink);
            // The glint is not mirrored: it lies to the upper left in both eyes, as if from one
            // light, and must follow the pupil to stay visible.
            c.Fill(Shapes.Circle(ex - r * 0.04f, eyeY - r * 0.04f, r * 0.05f), area, Rgba.White);
        }
        // Cheeks.
        foreach (var s in new[] { -1f, 1f })
        {
            c.Soft(Shapes.Ellipse(cx + s * r * 0.62f, cy + r * 0.3f, r * 0.16f, r * 0.1f), area, r * 0.06f, Rgba.Hex("#ff5c8a").WithAlpha(0.45f));
        }

        if (k.Beak)
        {
            var beak = Shapes.Polygon([(cx - r * 0.2f, cy + r * 0.18f), (cx + r * 0.2f, cy + r * 0.18f), (cx, cy + r * 0.5f)]);
            c.Fill(Shapes.Grow(beak, r * 0.04f), area, Paints.Vertical(Rgba.Hex("#ffb02e"), Rgba.Hex("#f57c00"), cy + r * 0.1f, cy + r * 0.5f));
            // A beak replaces the rest of the face, so Snout and Whiskers have no effect together
            // with it.
            return;
        }
        if (k.Snout)
        {
            var snout = Shapes.Ellipse(cx, cy + r * 0.38f, r * 0.34f, r * 0.24f);
            c.Fill(snout, area, Paints.Vertical(k.Inner.Lighter(0.2f), k.Inner, cy + r * 0.15f, cy + r * 0.6f));
            c.Fill(Shapes.Ellipse(cx - r * 0.12f, cy + r * 0.38f, r * 0.06f, r * 0.1f), area, k.Inner.Darker(0.45f));
            c.Fill(Shapes.Ellipse(cx + r * 0.12f, cy + r * 0.38f, r * 0.06f, r * 0.1f), area, k.Inner.Darker(0.45f));
            return;
        }
        var noseY = cy + r * 0.25f;
        // Growing the triangle rounds its corners.
        var nose = Shapes.Grow(Shapes.Polygon([(cx - r * 0.13f, noseY), (cx + r * 0.13f, noseY), (cx, noseY + r * 0.13f)]), r * 0.05f);
        c.Fill(nose, area, k.Name == "rabbit" || k.Name == "mouse" ? Rgba.Hex("#ff7aa2") : Palette.Ink);
        // Each arc's radius equals its distance from the middle, 0.11 r, so the two curves meet
        // under the nose.
        var mouth = Shapes.Union(
            Shapes.Arc(cx - r * 0.11f, noseY + r * 0.2f, r * 0.11f, 0.1f, 2.9f, r * 0.03f),
            Shapes.Arc(cx + r * 0.11f, noseY + r * 0.2f, r * 0.11f, 0.2f, 3.0f, r * 0.03f));
        c.Fill(mouth, area, Palette.Ink);
        if (k.TopEyes)
        {
            // The wide smile is added to the small mouth, not drawn instead of it.
            c.Fill(Shapes.Arc(cx, cy - r * 0.1f, r * 0.55f, 0.5f, 2.64f, r * 0.04f), area, Palette.Ink);
        }
        if (k.Whiskers)
        {
            foreach (var s in new[] { -1f, 1f })
            {
                // Three whiskers a side fan out: they start 0.08 r apart near the nose and end
                // 0.16 r apart.
                for (var i = -1; i <= 1; i++)
                {
                    c.Fill(Shapes.Capsule(cx + s * r * 0.45f, noseY + r * 0.12f + i * r * 0.08f, cx + s * r * 0.95f, noseY + r * 0.05f + i * r * 0.16f, r * 0.015f), area, Palette.Ink, 0.55f);
                }
            }
        }
    }

    /// <summary>
    /// Works out an outer and an optional inner shape for each side, then paints them with shared
    /// code. A new EarKind needs a case here, otherwise it draws nothing, just as None does.
    /// </summary>
    private static void Ears(Canvas c, Critter k, float cx, float cy, float r, Paint fur, Rgba edge)
    {
        var area = c.Bounds;
        foreach (var s in new[] { -1f, 1f })
        {
            Sdf? outer = null;
            Sdf? inner = null;
            switch (k.Ears)
            {
                case EarKind.Round:
                    outer = Shapes.Circle(cx + s * r * 0.72f, cy - r * 0.72f, r * 0.32f);
                    inner = Shapes.Circle(cx + s * r * 0.72f, cy - r * 0.72f, r * 0.17f);
                    break;
                case EarKind.Big:
                    outer = Shapes.Circle(cx + s * r * 0.82f, cy - r * 0.55f, r * 0.48f);
                    inner = Shapes.Circle(cx + s * r * 0.82f, cy - r * 0.55f, r * 0.3f);
                    break;
                case EarKind.Pointy:
                    outer = Shapes.Grow(Shapes.Polygon([(cx + s * r * 0.25f, cy - r * 0.8f), (cx + s * r * 0.92f, cy - r * 0.45f), (cx + s * r * 0.8f, cy - r * 1.25f)]), r * 0.06f);
                    inner = Shapes.Polygon([(cx + s * r * 0.42f, cy - r * 0.78f), (cx + s * r * 0.82f, cy - r * 0.56f), (cx + s * r * 0.76f, cy - r * 1.08f)]);
                    break;
                case EarKind.Long:
                    // The turn is around a point low on the ear, near its root, so the tips lean
                    // while the base stays near the head.
                    outer = Shapes.Rotate(Shapes.Ellipse(cx + s * r * 0.38f, cy - r * 1.15f, r * 0.2f, r * 0.62f), cx + s * r * 0.38f, cy - r * 0.6f, s * 0.15f);
                    inner = Shapes.Rotate(Shapes.Ellipse(cx + s * r * 0.38f, cy - r * 1.12f, r * 0.1f, r * 0.48f), cx + s * r * 0.38f, cy - r * 0.6f, s * 0.15f);
                    break;
                case EarKind.Floppy:
                    outer = Shapes.Rotate(Shapes.Ellipse(cx + s * r * 0.92f, cy - r * 0.05f, r * 0.26f, r * 0.55f), cx + s * r * 0.92f, cy - r * 0.4f, s * -0.35f);
                    break;
                case EarKind.Tufts:
                    outer = Shapes.Grow(Shapes.Polygon([(cx + s * r * 0.25f, cy - r * 0.85f), (cx + s * r * 0.75f, cy - r * 0.7f), (cx + s * r * 0.62f, cy - r * 1.18f)]), r * 0.04f);
                    break;
                case EarKind.Side:
                    outer = Shapes.Circle(cx + s * r * 1.0f, cy + r * 0.02f, r * 0.3f);
                    inner = Shapes.Circle(cx + s * r * 1.0f, cy + r * 0.02f, r * 0.17f);
                    break;
            }
            if (outer is null)
            {
                continue;
            }
            // Mask comes first, so a masked animal has dark ears whatever their shape; floppy ears
            // are darkened to stand out against the head they hang beside.
            var earPaint = k.Mask ? Paints.Solid(Palette.Ink) : k.Ears == EarKind.Floppy ? Paints.Solid(k.Fur.Darker(0.25f)) : fur;
            c.Fill(outer, area, earPaint);
            c.Fill(Shapes.Outline(outer, 1.2f), area, edge, 0.6f);
            if (inner is not null && !k.Mask)
            {
                // The inner colour is pulled 35 percent towards pink. Floppy ears and tufts have
                // no inner shape and skip this.
                c.Fill(inner, area, k.Inner.Lerp(Rgba.Hex("#ffb3c7"), 0.35f));
            }
        }
    }
}
