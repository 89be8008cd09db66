using Raylib_cs;

namespace Dicewyn.Art;

/// <summary>
/// Glyph coverage bitmaps of one font at one size, rasterised on the CPU (no window needed),
/// for the numbers and letters that generated pictures carry.
/// </summary>
public sealed class GlyphSet
{
    private readonly Dictionary<int, Glyph> glyphs = [];

    private GlyphSet(int size) => Size = size;

    public int Size { get; }

    public static unsafe GlyphSet Load(string fontFile, int size, string characters)
    {
        var set = new GlyphSet(size);
        var data = File.ReadAllBytes(fontFile);
        var codepoints = characters.EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
        {
            var infos = Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
            if (infos == null)
            {
                throw new InvalidDataException($"Could not read font {fontFile}");
            }
            for (var i = 0; i < codepoints.Length; i++)
            {
                var g = infos[i];
                var w = g.Image.Width;
                var h = g.Image.Height;
                var alpha = new byte[w * h];
                if (g.Image.Data != null)
                {
                    new ReadOnlySpan<byte>(g.Image.Data, w * h).CopyTo(alpha);
                }
                set.glyphs[g.Value] = new Glyph(w, h, g.OffsetX, g.OffsetY, g.AdvanceX, alpha);
            }
            Raylib.UnloadFontData(infos, codepoints.Length);
        }
        return set;
    }

    /// <summary>Width in pixels of the text drawn with the given pixel height.</summary>
    public float Measure(string text, float height)
    {
        var scale = height / Size;
        return text.EnumerateRunes().Sum(r => glyphs.TryGetValue(r.Value, out var g) ? g.Advance * scale : 0);
    }

    /// <summary>Draws the text centred on (cx, cy); the visual middle of digits and capitals sits there.</summary>
    public void DrawCentred(Canvas canvas, string text, float cx, float cy, float height, Paint paint)
    {
        var scale = height / Size;
        var x = cx - Measure(text, height) / 2;
        var top = cy - Size * 0.5f * scale - CapOffset() * scale;
        foreach (var rune in text.EnumerateRunes())
        {
            if (!glyphs.TryGetValue(rune.Value, out var g))
            {
                continue;
            }
            var gx = x + g.OffsetX * scale;
            var gy = top + g.OffsetY * scale;
            var glyph = g;
            canvas.Cover(new RectF(gx - 1, gy - 1, g.Width * scale + 2, g.Height * scale + 2),
                (px, py) => glyph.Coverage((px - gx) / scale - 0.5f, (py - gy) / scale - 0.5f), paint);
            x += g.Advance * scale;
        }
    }

    // Raylib places glyphs in a box of the font size; shift so that capitals are centred vertically.
    private float CapOffset()
    {
        if (!glyphs.TryGetValue('8', out var g) && !glyphs.TryGetValue('H', out g))
        {
            return 0;
        }
        return g.OffsetY + g.Height / 2f - Size * 0.5f;
    }

    private sealed record Glyph(int Width, int Height, int OffsetX, int OffsetY, int Advance, byte[] Alpha)
    {
        public float Coverage(float x, float y)
        {
            var ix = (int)MathF.Floor(x);
            var iy = (int)MathF.Floor(y);
            var tx = x - ix;
            var ty = y - iy;
            return Lerp(Lerp(At(ix, iy), At(ix + 1, iy), tx), Lerp(At(ix, iy + 1), At(ix + 1, iy + 1), tx), ty);
        }

        private float At(int x, int y) => x < 0 || y < 0 || x >= Width || y >= Height ? 0 : Alpha[y * Width + x] / 255f;

        private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    }
}
