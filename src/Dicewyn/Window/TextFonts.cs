using System.Numerics;
using System.Runtime.ExceptionServices;
using Dicewyn.Art;
using Raylib_cs;

namespace Dicewyn.Window;

/// <summary>
/// The regular and bold fonts as GPU atlases. They start with every code point the game's texts and
/// common names use; a text with a code point the atlas lacks grows the set and reloads the atlas,
/// so that no name is ever drawn as "?". The glyphs are rasterised on a worker thread (no GL needed)
/// while the window opens; only the upload happens on the window's thread.
/// </summary>
public sealed class TextFonts : IDisposable
{
    private const int AtlasSize = 64;
    private const int Padding = 4;
    private static readonly int[] Ascii = [.. Enumerable.Range(0x20, 0x7F - 0x20)];

    private readonly HashSet<int> codepoints;
    private Preparation? full;
    private Font regular;
    private Font bold;
    private bool stale;

    /// <summary>Grows each time the atlases are replaced, so a still screen knows to draw again.</summary>
    public int Version { get; private set; }

    /// <summary>The full faces are in use: no glyph waits for them any more.</summary>
    public bool Complete => full is null;

    private TextFonts(PreparedFont regularGlyphs, PreparedFont boldGlyphs, IEnumerable<int> loaded, Preparation? full)
    {
        regular = regularGlyphs.Upload();
        bold = boldGlyphs.Upload();
        codepoints = [.. loaded];
        this.full = full;
    }

    public Font Regular => regular;

    public Font Bold => bold;

    /// <summary>
    /// Starts rasterising both faces: ASCII, which is all the splash needs and is ready in a moment,
    /// and every code point; <see cref="Finish"/> uploads the first once the window is open.
    /// </summary>
    public static (Preparation First, Preparation Full) Begin() => (new(Ascii), new(TextCodepoints.All));

    /// <summary>
    /// Uploads the first faces (window thread, after the window is open, once the first
    /// <see cref="Preparation.IsReady"/>); the full ones follow in <see cref="Refresh"/>.
    /// </summary>
    public static TextFonts Finish((Preparation First, Preparation Full) prepared)
    {
        var (r, b) = prepared.First.Take();
        return new TextFonts(r, b, Ascii, prepared.Full);
    }

    /// <summary>Notes the code points of a text about to be drawn; missing ones are added before the next frame.</summary>
    public void Prepare(string text)
    {
        foreach (var cp in TextCodepoints.Missing(text, codepoints))
        {
            stale |= codepoints.Add(cp);
        }
    }

    /// <summary>Reloads the atlases when texts brought new code points (once per frame at most).</summary>
    public void Refresh()
    {
        if (full is not null)
        {
            // Until the full faces are there, a missing glyph waits for them rather than for a rasterising now.
            if (!full.IsReady)
            {
                return;
            }
            var (fullRegular, fullBold) = full.Take();
            full = null;
            Unload();
            regular = fullRegular.Upload();
            bold = fullBold.Upload();
            Version++;
            // Code points asked for meanwhile that the full set lacks still need a rasterising of their own.
            var all = TextCodepoints.All.ToHashSet();
            stale = codepoints.Any(cp => !all.Contains(cp));
            codepoints.UnionWith(all);
        }
        if (!stale)
        {
            return;
        }
        stale = false;
        var list = codepoints.ToArray();
        var r = PreparedFont.Rasterise(FontLocator.Regular, list);
        var b = PreparedFont.Rasterise(FontLocator.Bold, list);
        Unload();
        regular = r.Upload();
        bold = b.Upload();
        Version++;
    }

    public Vector2 Measure(string text, float size, bool isBold) =>
        Raylib.MeasureTextEx(isBold ? bold : regular, text, size, Spacing(size));

    public static float Spacing(float size) => size * 0.02f;

    private void Unload()
    {
        Raylib.UnloadFont(regular);
        Raylib.UnloadFont(bold);
    }

    public void Dispose() => Unload();

    /// <summary>Both faces being rasterised on a worker; the window thread polls <see cref="IsReady"/> between frames rather than wait.</summary>
    public sealed class Preparation
    {
        private readonly Task work;
        private PreparedFont? regular;
        private PreparedFont? bold;

        internal Preparation(int[] codepoints)
        {
            // A thread of its own: the art's workers fill the thread pool as the window opens, and the
            // splash waits for these glyphs, not for a pool thread to come free.
            work = Task.Factory.StartNew(() =>
            {
                regular = PreparedFont.Rasterise(FontLocator.Regular, codepoints);
                bold = PreparedFont.Rasterise(FontLocator.Bold, codepoints);
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }

        public bool IsReady => work.IsCompleted;

        internal (PreparedFont Regular, PreparedFont Bold) Take()
        {
            if (!work.IsCompleted)
            {
                throw new InvalidOperationException("The fonts are still being rasterised");
            }
            if (work.Exception is { } failure)
            {
                ExceptionDispatchInfo.Throw(failure.InnerException ?? failure);
            }
            return (regular!, bold!);
        }
    }

    /// <summary>One face's glyphs and packed atlas image, made without a GL context.</summary>
    public sealed unsafe class PreparedFont
    {
        private GlyphInfo* glyphs;
        private Rectangle* recs;
        private Image atlas;
        private int count;

        public static PreparedFont Rasterise(string file, int[] codepoints)
        {
            var data = File.ReadAllBytes(file);
            var font = new PreparedFont { count = codepoints.Length };
            fixed (byte* d = data)
            fixed (int* cps = codepoints)
            {
                font.glyphs = Raylib.LoadFontData(d, data.Length, AtlasSize, cps, codepoints.Length, FontType.Default);
            }
            if (font.glyphs == null)
            {
                throw new InvalidDataException($"Could not read the font {file}");
            }
            Rectangle* packed = null;
            font.atlas = Raylib.GenImageFontAtlas(font.glyphs, &packed, codepoints.Length, AtlasSize, Padding, 0);
            font.recs = packed;
            return font;
        }

        /// <summary>Makes the font: the atlas goes to the GPU; the font owns glyphs and rectangles from here on.</summary>
        public Font Upload()
        {
            var texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.UnloadImage(atlas);
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            return new Font
            {
                BaseSize = AtlasSize,
                GlyphCount = count,
                GlyphPadding = Padding,
                Texture = texture,
                Recs = recs,
                Glyphs = glyphs,
            };
        }
    }
}
