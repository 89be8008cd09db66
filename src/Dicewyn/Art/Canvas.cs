/*
 * Holds a picture as floats and blends shapes, paints and other canvases onto it in call order.
 * Fill and Soft turn a shape's signed distance into per-pixel coverage and hand it to Cover, which
 * evaluates the paint and blends. Draw instead takes its colour from another canvas through
 * Sample. Channels stay premultiplied throughout, and only ToRgba8 converts them to straight
 * alpha.
 */
namespace Dicewyn.Art;

/// <summary>
/// A CPU picture with premultiplied float channels. Shapes are filled from their distance functions,
/// which gives exact one-pixel anti-aliasing and soft shadows without supersampling.
/// </summary>
public sealed class Canvas
{
    /// <summary>
    /// Four floats per pixel, red, green, blue, alpha, row by row from the top; pixel (x, y) starts
    /// at (y * Width + x) * 4. The new array is all zeros, so a canvas starts transparent.
    /// </summary>
    private readonly float[] px;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public RectF Bounds => new(0, 0, Width, Height);

    /// <summary>
    /// Coverage is 0.5 minus the distance, clamped: full from half a pixel inside, 0.5 on the edge,
    /// none from half a pixel outside.
    /// </summary>
    public void Fill(Sdf shape, RectF bounds, Rgba colour, float opacity = 1f) =>
        Fill(shape, bounds, Paints.Solid(colour), opacity);

    /// <summary>Fills the shape inside <paramref name="bounds"/> (the area that may hold it).</summary>
    public void Fill(Sdf shape, RectF bounds, Paint paint, float opacity = 1f) =>
        Cover(bounds, (x, y) => Math.Clamp(0.5f - shape(x, y), 0f, 1f) * opacity, paint);

    /// <summary>A soft-edged copy of the shape: shadows and glows.</summary>
    public void Soft(Sdf shape, RectF bounds, float blur, Rgba colour, float dx = 0, float dy = 0)
    {
        var paint = Paints.Solid(colour);
        // The area grows by the blur and the larger offset, or the shifted soft edge would be cut
        // off.
        Cover(bounds.Inflate(blur + MathF.Max(MathF.Abs(dx), MathF.Abs(dy))), (x, y) =>
        {
            var d = shape(x - dx, y - dy);
            // Fades from blur pixels inside the edge to blur pixels outside, so blur must be above
            // zero. The smoothstep below eases both ends: halfway out, t = 0.25 becomes about
            // 0.16.
            var t = Math.Clamp(0.5f - d / (2 * blur), 0f, 1f);
            return t * t * (3 - 2 * t);
        }, paint);
    }

    /// <summary>A drop shadow under a shape, then the shape itself.</summary>
    public void FillWithShadow(Sdf shape, RectF bounds, Paint paint, float shadowOffset, float blur, float shadowAlpha = 0.35f)
    {
        Soft(shape, bounds, blur, new Rgba(0.05f, 0.04f, 0.1f, shadowAlpha), 0, shadowOffset);
        Fill(shape, bounds, paint);
    }

    /// <summary>Blends the paint over the picture with the given coverage per pixel.</summary>
    public void Cover(RectF bounds, Func<float, float, float> coverage, Paint paint)
    {
        // Clipping to the canvas lets callers pass bounds that stick out past its edges.
        var x0 = Math.Max(0, (int)MathF.Floor(bounds.X));
        var y0 = Math.Max(0, (int)MathF.Floor(bounds.Y));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(bounds.Right));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(bounds.Bottom));
        for (var y = y0; y < y1; y++)
        {
            var fy = y + 0.5f;
            var row = y * Width * 4;
            for (var x = x0; x < x1; x++)
            {
                var fx = x + 0.5f;
                var cov = coverage(fx, fy);
                if (cov <= 0f)
                {
                    continue;
                }
                var c = paint(fx, fy);
                // Paint colours carry straight alpha, so they are multiplied by it here as they
                // enter the premultiplied buffer.
                var a = c.A * cov;
                var i = row + x * 4;
                var keep = 1 - a;
                px[i] = c.R * a + px[i] * keep;
                px[i + 1] = c.G * a + px[i + 1] * keep;
                px[i + 2] = c.B * a + px[i + 2] * keep;
                px[i + 3] = a + px[i + 3] * keep;
            }
        }
    }

    /// <summary>Draws another canvas scaled into the destination rectangle (bilinear).</summary>
    public void Draw(Canvas src, RectF dest, float opacity = 1f)
    {
        var sx = src.Width / dest.W;
        var sy = src.Height / dest.H;
        var x0 = Math.Max(0, (int)MathF.Floor(dest.X));
        var y0 = Math.Max(0, (int)MathF.Floor(dest.Y));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(dest.Right));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(dest.Bottom));
        Span<float> s = stackalloc float[4];
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                // Maps the centre of the target pixel into the source; the final half is taken off
                // because Sample treats whole numbers as pixel centres. At half size the first
                // pixel maps to 0.5, midway between source pixels 0 and 1.
                src.Sample((x + 0.5f - dest.X) * sx - 0.5f, (y + 0.5f - dest.Y) * sy - 0.5f, s);
                var a = s[3] * opacity;
                if (a <= 0)
                {
                    continue;
                }
                var i = (y * Width + x) * 4;
                var keep = 1 - a;
                // The sample is already premultiplied, so only the opacity is applied.
                px[i] = s[0] * opacity + px[i] * keep;
                px[i + 1] = s[1] * opacity + px[i + 1] * keep;
                px[i + 2] = s[2] * opacity + px[i + 2] * keep;
                px[i + 3] = a + px[i + 3] * keep;
            }
        }
    }

    private void Sample(float x, float y, Span<float> into)
    {
        // Floor rather than a plain cast, since -0.5 must give -1 for the weights to stay between
        // 0 and 1.
        var ix = (int)MathF.Floor(x);
        var iy = (int)MathF.Floor(y);
        var tx = x - ix;
        var ty = y - iy;
        into.Clear();
        for (var k = 0; k < 4; k++)
        {
            var cx = ix + (k & 1);
            var cy = iy + (k >> 1);
            // Neighbours outside the picture add nothing and so count as transparent, which
            // softens the picture's border.
            if (cx < 0 || cy < 0 || cx >= Width || cy >= Height)
            {
                continue;
            }
            var w = ((k & 1) == 1 ? tx : 1 - tx) * ((k >> 1) == 1 ? ty : 1 - ty);
            var i = (cy * Width + cx) * 4;
            into[0] += px[i] * w;
            into[1] += px[i + 1] * w;
            into[2] += px[i + 2] * w;
            into[3] += px[i + 3] * w;
        }
    }

    /// <summary>8-bit RGBA with straight alpha, rows top to bottom.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < Width * Height; i++)
        {
            var a = px[i * 4 + 3];
            // Undoes the premultiplication; nearly transparent pixels get zero colour instead of a
            // division by almost nothing.
            var inv = a > 1e-6f ? 1f / a : 0f;
            bytes[i * 4] = ToByte(px[i * 4] * inv);
            bytes[i * 4 + 1] = ToByte(px[i * 4 + 1] * inv);
            bytes[i * 4 + 2] = ToByte(px[i * 4 + 2] * inv);
            bytes[i * 4 + 3] = ToByte(a);
        }
        return bytes;
    }

    /// <summary>
    /// Clamping after rounding keeps values outside 0 to 1 from wrapping round in the byte cast.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
