using System.Numerics;
using Raylib_cs;

namespace Dicewyn.Window;

/// <summary>Draws textures as the widgets need them: plain, turned, nine-sliced, or radially filled.</summary>
public static class SpriteDrawing
{
    /// <summary>
    /// Draws the texture into <paramref name="dest"/> (screen pixels), turned by
    /// <paramref name="degrees"/> about the pivot (0..1 within the rectangle).
    /// </summary>
    public static void Draw(Texture2D texture, Rectangle dest, float degrees, Vector2 pivot, Color tint)
    {
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        var origin = new Vector2(dest.Width * pivot.X, dest.Height * pivot.Y);
        var at = new Rectangle(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height);
        Raylib.DrawTexturePro(texture, source, at, origin, degrees, tint);
    }

    /// <summary>Nine slices: corners keep their size (scaled by <paramref name="cornerScale"/>), edges and middle stretch.</summary>
    public static void DrawSliced(Texture2D texture, Rectangle dest, int border, float cornerScale, Color tint)
    {
        var b = Math.Min(border * cornerScale, Math.Min(dest.Width, dest.Height) / 2);
        var tw = (float)texture.Width;
        var th = (float)texture.Height;
        float[] sx = [0, border, tw - border, tw];
        float[] sy = [0, border, th - border, th];
        float[] dx = [dest.X, dest.X + b, dest.X + dest.Width - b, dest.X + dest.Width];
        float[] dy = [dest.Y, dest.Y + b, dest.Y + dest.Height - b, dest.Y + dest.Height];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var src = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                var dst = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (dst.Width > 0 && dst.Height > 0)
                {
                    Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, 0, tint);
                }
            }
        }
    }

    /// <summary>
    /// Shows the part of the picture swept clockwise from twelve o'clock through
    /// <paramref name="amount"/> of a full turn (the turn clock's ring).
    /// </summary>
    public static void DrawRadial(Texture2D texture, Rectangle dest, float amount, bool clockwise, Color tint)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0)
        {
            return;
        }
        if (amount >= 1)
        {
            Draw(texture, dest, 0, Vector2.Zero, tint);
            return;
        }
        const int segments = 72;
        var steps = Math.Max(1, (int)MathF.Ceiling(segments * amount));
        var centre = new Vector2(dest.X + dest.Width / 2, dest.Y + dest.Height / 2);
        // Quads, as Raylib draws textures: beginning another mode would start a batch entry
        // without the texture. Each wedge is a quad with its last corner doubled.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var previous = PointOnEdge(0, dest, clockwise);
        for (var i = 1; i <= steps; i++)
        {
            var t = Math.Min(amount, i / (float)segments);
            var point = PointOnEdge(t, dest, clockwise);
            Vertex(centre, dest);
            // Counter-clockwise winding on screen keeps the wedges front-facing.
            Vertex(point, dest);
            Vertex(previous, dest);
            Vertex(previous, dest);
            previous = point;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Rectangle dest)
    {
        Rlgl.TexCoord2f((p.X - dest.X) / dest.Width, (p.Y - dest.Y) / dest.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // The point where a ray from the centre at fraction t of a turn leaves the rectangle.
    private static Vector2 PointOnEdge(float t, Rectangle r, bool clockwise)
    {
        var angle = (clockwise ? 1 : -1) * t * MathF.Tau - MathF.PI / 2;
        var (sin, cos) = MathF.SinCos(angle);
        var hw = r.Width / 2;
        var hh = r.Height / 2;
        var scale = MathF.Min(MathF.Abs(cos) > 1e-6f ? hw / MathF.Abs(cos) : float.MaxValue, MathF.Abs(sin) > 1e-6f ? hh / MathF.Abs(sin) : float.MaxValue);
        return new Vector2(r.X + hw + cos * scale, r.Y + hh + sin * scale);
    }
}
