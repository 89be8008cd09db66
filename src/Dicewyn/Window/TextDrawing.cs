/*
 * Splits a text into lines, places each one in a box, and either draws them or reports the area
 * they take. Draw and Extent both go through Layout, which gets its lines from Lines, so a
 * measured extent matches the drawn positions for the same font atlas. Nothing is kept between
 * calls.
 */
using System.Numerics;
using Raylib_cs;

namespace Dicewyn.Window;

/// <summary>Draws text boxes: wrapped by words when asked, aligned inside the box, clipped to it.</summary>
public static class TextDrawing
{
    /// <param name="horizontal">-1 left, 0 centre, 1 right.</param>
    /// <param name="vertical">-1 top, 0 middle, 1 bottom.</param>
    public static void Draw(TextFonts fonts, string text, Rectangle box, float size, Color colour, int horizontal, int vertical, bool wrap, bool bold)
    {
        if (string.IsNullOrEmpty(text) || size <= 0)
        {
            return;
        }
        // Only notes missing code points; the atlas is replaced in a later TextFonts.Refresh, so
        // this call still draws with the present glyphs.
        fonts.Prepare(text);
        var font = bold ? fonts.Bold : fonts.Regular;
        var spacing = TextFonts.Spacing(size);
        foreach (var (line, at, _) in Layout(font, text, box, size, spacing, horizontal, vertical, wrap))
        {
            Raylib.DrawTextEx(font, line, at, size, spacing, colour);
        }
    }

    /// <summary>
    /// Where the lines of a text would be drawn: from the first line's top-left to the last's
    /// bottom-right, in screen pixels; glyphs may reach a little beyond.
    /// </summary>
    public static (Vector2 TopLeft, Vector2 BottomRight)? Extent(TextFonts fonts, string text, Rectangle box, float size, int horizontal, int vertical, bool wrap, bool bold)
    {
        if (string.IsNullOrEmpty(text) || size <= 0)
        {
            return null;
        }
        var font = bold ? fonts.Bold : fonts.Regular;
        // Inverted extremes, so the first line sets both corners; Lines returns at least one line,
        // so they never come back unset.
        var topLeft = new Vector2(float.MaxValue);
        var bottomRight = new Vector2(float.MinValue);
        foreach (var (_, at, width) in Layout(font, text, box, size, TextFonts.Spacing(size), horizontal, vertical, wrap))
        {
            topLeft = Vector2.Min(topLeft, at);
            bottomRight = Vector2.Max(bottomRight, at + new Vector2(width, size));
        }
        return (topLeft, bottomRight);
    }

    private static IEnumerable<(string Line, Vector2 At, float Width)> Layout(Font font, string text, Rectangle box, float size, float spacing,
        int horizontal, int vertical, bool wrap)
    {
        var lines = Lines(font, text, size, spacing, wrap ? box.Width : float.MaxValue);
        var lineHeight = size * 1.15f;
        var total = lines.Count * lineHeight;
        // At size 40 two lines take 92 pixels, so in a box 100 high the middle case starts 4 below
        // its top. Text taller than the box spills over both edges when centred, over the top when
        // bottom-aligned.
        var y = vertical switch
        {
            < 0 => box.Y,
            0 => box.Y + (box.Height - total) / 2,
            _ => box.Y + box.Height - total,
        };
        foreach (var line in lines)
        {
            var width = Raylib.MeasureTextEx(font, line, size, spacing).X;
            var x = horizontal switch
            {
                < 0 => box.X,
                0 => box.X + (box.Width - width) / 2,
                _ => box.X + box.Width - width,
            };
            // Half the line gap goes above the glyphs (3 of 46 pixels at size 40); whole pixels
            // keep them sharp.
            yield return (line, new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - size) / 2)), width);
            y += lineHeight;
        }
    }

    private static List<string> Lines(Font font, string text, float size, float spacing, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                // A word too wide for the box stays whole on its own line; without the length test
                // an empty line would precede it.
                if (current.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, spacing).X > width)
                {
                    lines.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }
            // Also keeps an empty paragraph as an empty line, so blank lines take up height.
            lines.Add(current);
        }
        return lines;
    }
}
