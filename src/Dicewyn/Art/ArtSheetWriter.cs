/*
 * Turns each group of the catalogue into one PNG named after the group. Write prepares the folder
 * and the label glyphs once, then has Lay build a canvas per group and encodes its pixels. Lay
 * sizes a uniform grid from the group's largest width and height, so smaller pictures sit centred
 * in equal slots above their handles.
 */
namespace Dicewyn.Art;

/// <summary>Lays every generated picture out on labelled PNG sheets, one per group, for a person to look over.</summary>
public static class ArtSheetWriter
{
    private const int Gap = 24;
    private const int Label = 30;

    /// <summary>Writes the sheets into <paramref name="folder"/> and returns their paths.</summary>
    public static IReadOnlyList<string> Write(ArtCatalog catalog, string folder)
    {
        Directory.CreateDirectory(folder);
        // Code points 32 to 126, the printable ASCII range, are the characters loaded for the
        // handles.
        var labels = GlyphSet.Load(FontLocator.Regular, 32, string.Concat(Enumerable.Range(32, 95).Select(i => (char)i)));
        var paths = new List<string>();
        foreach (var group in catalog.Groups)
        {
            var path = Path.Combine(folder, $"{group.Name}.png");
            var sheet = Lay(catalog, group, labels);
            PngWriter.Write(path, sheet.Width, sheet.Height, sheet.ToRgba8());
            paths.Add(path);
        }
        return paths;
    }

    private static Canvas Lay(ArtCatalog catalog, ArtCatalog.Group group, GlyphSet labels)
    {
        var pictures = group.Handles.Select(h => (Handle: h, Picture: catalog[h])).ToArray();
        // Large pictures are shown smaller so that a sheet stays a sensible size.
        var maxSide = pictures.Max(p => Math.Max(p.Picture.Width, p.Picture.Height));
        // The longest side picks one scale for the whole group: 300 pixels stays full size, 301
        // drops to 0.75 and 601 to 0.5.
        var scale = maxSide > 600 ? 0.5f : maxSide > 300 ? 0.75f : 1f;
        var cellW = (int)(pictures.Max(p => p.Picture.Width) * scale) + Gap;
        var cellH = (int)(pictures.Max(p => p.Picture.Height) * scale) + Gap + Label;
        // Cells of 536 pixels give 2400 / 536 = 4 columns. The lower bound of 1 keeps a cell wider
        // than 2400 from giving zero columns, which would break the division below.
        var columns = group.Name == "emoji" ? ArtCatalog.EmojiPerPack : Math.Min(pictures.Length, Math.Max(1, 2400 / cellW));
        // Rounds up: 9 pictures in 4 columns take 3 rows.
        var rows = (pictures.Length + columns - 1) / columns;
        var sheet = new Canvas(columns * cellW + Gap, rows * cellH + Gap);
        sheet.Fill((_, _) => -1, sheet.Bounds, Paints.Vertical(Rgba.Hex("#3a2f6e"), Rgba.Hex("#1d1840"), 0, sheet.Height));
        for (var i = 0; i < pictures.Length; i++)
        {
            var (handle, picture) = pictures[i];
            var x = Gap + i % columns * cellW;
            var y = Gap + i / columns * cellH;
            var w = picture.Width * scale;
            var h = picture.Height * scale;
            var slot = new RectF(x - 6, y - 6, cellW - Gap + 12, cellH - Gap - Label + 12);
            sheet.Fill(Shapes.RoundedBox(slot, 12), slot, new Rgba(1, 1, 1, 0.07f));
            sheet.Draw(picture, new RectF(x + (cellW - Gap - w) / 2, y + (cellH - Gap - Label - h) / 2, w, h));
            labels.DrawCentred(sheet, handle, x + (cellW - Gap) / 2f, y + cellH - Gap - Label / 2f + 4, 20, Paints.Solid(Rgba.Hex("#e8e2ff")));
        }
        return sheet;
    }
}
