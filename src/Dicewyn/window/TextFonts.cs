using System.Numerics;
using Dicewyn.Art;
using Raylib_cs;

namespace Dicewyn.Window;

/// <summary>
/// The regular and bold fonts as GPU atlases. They start with every code point the game's texts and
/// common names use; a text with a code point the atlas lacks grows the set and reloads the atlas,
/// so that no name is ever drawn as "?".
/// </summary>
public sealed class TextFonts : IDisposable
{
    private const int AtlasSize = 64;
    private readonly HashSet<int> codepoints = [.. TextCodepoints.All];
    private Font regular;
    private Font bold;
    private bool stale;

    public TextFonts() => Load();

    public Font Regular => regular;

    public Font Bold => bold;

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
        if (!stale)
        {
            return;
        }
        stale = false;
        Unload();
        Load();
    }

    public Vector2 Measure(string text, float size, bool isBold) =>
        Raylib.MeasureTextEx(isBold ? bold : regular, text, size, Spacing(size));

    public static float Spacing(float size) => size * 0.02f;

    private void Load()
    {
        var list = codepoints.ToArray();
        regular = Raylib.LoadFontEx(FontLocator.Regular, AtlasSize, list, list.Length);
        bold = Raylib.LoadFontEx(FontLocator.Bold, AtlasSize, list, list.Length);
        Raylib.GenTextureMipmaps(ref regular.Texture);
        Raylib.GenTextureMipmaps(ref bold.Texture);
        Raylib.SetTextureFilter(regular.Texture, TextureFilter.Trilinear);
        Raylib.SetTextureFilter(bold.Texture, TextureFilter.Trilinear);
    }

    private void Unload()
    {
        Raylib.UnloadFont(regular);
        Raylib.UnloadFont(bold);
    }

    public void Dispose() => Unload();
}
