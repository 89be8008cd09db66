/*
 * Builds shapes as closures that give a signed distance for any point, negative inside. The
 * primitives compute that distance directly, while stars, hearts and regular polygons produce
 * corner points and hand them to Polygon. The combinators wrap other functions and call them for
 * each point, so a nested shape costs the sum of its parts. Combined results keep the right sign
 * but may not be the exact distance, which matters when they are then grown or outlined.
 */
namespace Dicewyn.Art;

/// <summary>Distance functions of the primitive shapes and ways to combine them.</summary>
public static class Shapes
{
    public static Sdf Circle(float cx, float cy, float r) =>
        (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>Approximate distance to an ellipse; exact enough for one-pixel anti-aliasing.</summary>
    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        var px = x - cx;
        var py = y - cy;
        // k0 is 1 on the edge, and k0 / k1 scales the result back to pixels. With radii 10 and 5,
        // the point 12 to the right gives k0 = 1.2, k1 = 0.12 and a distance of 2.
        var k0 = MathF.Sqrt(px * px / (rx * rx) + py * py / (ry * ry));
        var k1 = MathF.Sqrt(px * px / (rx * rx * rx * rx) + py * py / (ry * ry * ry * ry));
        // At the centre k1 is zero and the division would fail, so the shorter radius stands for
        // the depth.
        return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1) / k1;
    };

    public static Sdf RoundedBox(float cx, float cy, float halfW, float halfH, float radius)
    {
        // A radius over half the shorter side would turn the inner box inside out, so it is capped
        // there.
        var r = MathF.Min(radius, MathF.Min(halfW, halfH));
        return (x, y) =>
        {
            // Measures from a box shrunk by r on each side; taking r off at the end gives the
            // rounded corners. The MaxF terms handle points outside that inner box, the MinF term
            // those within.
            var qx = MathF.Abs(x - cx) - halfW + r;
            var qy = MathF.Abs(y - cy) - halfH + r;
            var ox = MathF.Max(qx, 0);
            var oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        };
    }

    public static Sdf RoundedBox(RectF rect, float radius) =>
        RoundedBox(rect.CentreX, rect.CentreY, rect.W / 2, rect.H / 2, radius);

    /// <summary>A line from a to b with round ends, <paramref name="r"/> half its width.</summary>
    public static Sdf Capsule(float ax, float ay, float bx, float by, float r) => (x, y) =>
    {
        var px = x - ax;
        var py = y - ay;
        var dx = bx - ax;
        var dy = by - ay;
        var len2 = dx * dx + dy * dy;
        // h is the nearest place along the line, held to its ends. When both ends coincide it is
        // 0, which leaves a circle and avoids dividing by zero.
        var h = len2 < 1e-6f ? 0 : Math.Clamp((px * dx + py * dy) / len2, 0f, 1f);
        var ex = px - dx * h;
        var ey = py - dy * h;
        return MathF.Sqrt(ex * ex + ey * ey) - r;
    };

    /// <summary>An arc of a circle from angle a0 to a1 (radians, y down), drawn with half-width t.</summary>
    public static Sdf Arc(float cx, float cy, float radius, float a0, float a1, float t)
    {
        var sx = cx + MathF.Cos(a0) * radius;
        var sy = cy + MathF.Sin(a0) * radius;
        var ex = cx + MathF.Cos(a1) * radius;
        var ey = cy + MathF.Sin(a1) * radius;
        return (x, y) =>
        {
            var a = MathF.Atan2(y - cy, x - cx);
            if (InRange(a, a0, a1))
            {
                return MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - radius) - t;
            }
            // Outside the angular span the nearest part is one of the two ends, which gives the
            // arc its round caps.
            var d0 = MathF.Sqrt((x - sx) * (x - sx) + (y - sy) * (y - sy));
            var d1 = MathF.Sqrt((x - ex) * (x - ex) + (y - ey) * (y - ey));
            return MathF.Min(d0, d1) - t;
        };
    }

    private static bool InRange(float a, float a0, float a1)
    {
        var span = a1 - a0;
        var rel = a - a0;
        // Wraps the angle into 0 to 2π, because Atan2 returns -π to π. For an arc from 3 to 4, a =
        // -3 gives rel = -6, wrapped to about 0.28, which is within the span of 1. An a1 below a0
        // makes the span negative and matches nothing, so only the caps remain.
        rel -= MathF.Floor(rel / MathF.Tau) * MathF.Tau;
        return rel <= span;
    }

    /// <summary>A closed polygon (any winding, even-odd inside test).</summary>
    public static Sdf Polygon(IReadOnlyList<(float X, float Y)> points)
    {
        // The copy keeps the shape fixed if the caller later changes the list.
        var pts = points.ToArray();
        return (x, y) =>
        {
            var best = float.MaxValue;
            var inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var (ax, ay) = pts[j];
                var (bx, by) = pts[i];
                var ex = bx - ax;
                var ey = by - ay;
                var wx = x - ax;
                var wy = y - ay;
                var len2 = ex * ex + ey * ey;
                var h = len2 < 1e-9f ? 0 : Math.Clamp((wx * ex + wy * ey) / len2, 0f, 1f);
                var dx = wx - ex * h;
                var dy = wy - ey * h;
                // Squared distances are compared so that one square root after the loop is enough.
                best = MathF.Min(best, dx * dx + dy * dy);
                // Toggles for each edge crossed to the right of the point. The uneven comparison
                // counts a shared corner once and skips level edges, so ey is never zero in the
                // division.
                if ((ay > y) != (by > y) && x < ax + (y - ay) * ex / ey)
                {
                    inside = !inside;
                }
            }
            var d = MathF.Sqrt(best);
            return inside ? -d : d;
        };
    }

    /// <summary>Points of a regular star with n tips, first tip straight up.</summary>
    public static (float X, float Y)[] StarPoints(float cx, float cy, float outer, float inner, int n, float turn = 0)
    {
        var pts = new (float, float)[n * 2];
        for (var i = 0; i < n * 2; i++)
        {
            // Tips and notches alternate at half steps: with n = 5 a point falls every 36 degrees,
            // even ones on the outer radius.
            var a = -MathF.PI / 2 + turn + i * MathF.PI / n;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = (cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }

    public static Sdf Star(float cx, float cy, float outer, float inner, int n, float turn = 0) =>
        Polygon(StarPoints(cx, cy, outer, inner, n, turn));

    /// <summary>A heart centred on (cx, cy) about 2·size wide.</summary>
    public static Sdf Heart(float cx, float cy, float size)
    {
        var pts = new List<(float, float)>();
        for (var i = 0; i < 48; i++)
        {
            var t = i / 48f * MathF.Tau;
            var hx = 16 * MathF.Pow(MathF.Sin(t), 3);
            var hy = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            // hx runs from -16 to 16, hence the division. The curve's y points up and is negated;
            // the shift of a tenth centres it, with the lower tip about 0.96·size below cy.
            pts.Add((cx + hx / 16 * size, cy - hy / 16 * size - size * 0.1f));
        }
        return Polygon(pts);
    }

    /// <summary>A regular polygon with n corners, first corner straight up.</summary>
    public static Sdf Regular(float cx, float cy, float r, int n, float turn = 0)
    {
        var pts = new (float, float)[n];
        for (var i = 0; i < n; i++)
        {
            var a = -MathF.PI / 2 + turn + i * MathF.Tau / n;
            pts[i] = (cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(pts);
    }

    /// <summary>
    /// The nearest shape wins; with no shapes the result is float.MaxValue, outside everywhere.
    /// </summary>
    public static Sdf Union(params Sdf[] shapes) => (x, y) =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes)
        {
            d = MathF.Min(d, s(x, y));
        }
        return d;
    };

    public static Sdf Intersect(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    /// <summary>
    /// Negating the cut swaps its inside and outside, so this intersects the shape with all that
    /// lies beyond the cut.
    /// </summary>
    public static Sdf Subtract(Sdf a, Sdf cut) => (x, y) => MathF.Max(a(x, y), -cut(x, y));

    /// <summary>The band of width 2·t around the shape's edge.</summary>
    public static Sdf Outline(Sdf a, float t) => (x, y) => MathF.Abs(a(x, y)) - t;

    /// <summary>
    /// A negative amount shrinks the shape.
    /// </summary>
    public static Sdf Grow(Sdf a, float by) => (x, y) => a(x, y) - by;

    public static Sdf Move(Sdf a, float dx, float dy) => (x, y) => a(x - dx, y - dy);

    /// <summary>Turns a shape about (cx, cy) by <paramref name="angle"/> radians.</summary>
    public static Sdf Rotate(Sdf a, float cx, float cy, float angle)
    {
        // The sample point is turned back by the angle instead of the shape forwards; with y down,
        // a positive angle therefore looks clockwise.
        var c = MathF.Cos(-angle);
        var s = MathF.Sin(-angle);
        return (x, y) =>
        {
            var dx = x - cx;
            var dy = y - cy;
            return a(cx + dx * c - dy * s, cy + dx * s + dy * c);
        };
    }
}
