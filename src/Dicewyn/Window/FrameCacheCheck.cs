using Raylib_cs;

namespace Dicewyn.Window;

/// <summary>
/// For the window tests (DICEWYN_FRAME_CHECK=on): after every frame drawn from the kept frame, paints
/// the same frame whole and compares the two pixel for pixel, so that an area missed by the kept frame
/// shows as a count of differing frames. Costly; off otherwise.
/// </summary>
public sealed class FrameCacheCheck : IDisposable
{
    private RenderTexture2D whole;
    private bool hasWhole;

    private FrameCacheCheck()
    {
    }

    /// <summary>Whether DICEWYN_FRAME_CHECK=on asked for the check.</summary>
    public static bool Wanted => Environment.GetEnvironmentVariable("DICEWYN_FRAME_CHECK") == "on";

    public static FrameCacheCheck? FromEnvironment() => Wanted ? new FrameCacheCheck() : null;

    /// <summary>Frames compared, those of them drawn with the view shaken, and those that differed anywhere.</summary>
    public (long Checked, long Shaken, long Differing) Counts { get; private set; }

    /// <summary>The first difference seen: where, and the two colours.</summary>
    public string? FirstDifference { get; private set; }

    /// <summary>
    /// Compares the screen as drawn with the same frame painted whole by <paramref name="paint"/>: into a
    /// texture of its own, or, where the frame is kept in the back buffer, over it (software GL may round a
    /// blend into a texture one level apart from the same blend onto the screen). <paramref name="prepare"/>
    /// runs once the frame as drawn is read, before the painting: what it paints on the screen is painted over.
    /// </summary>
    public void Compare(int width, int height, bool onScreen, bool shaken, Action prepare, Action<ScreenArea> paint)
    {
        var all = new ScreenArea(0, 0, width, height);
        Rlgl.DrawRenderBatchActive();
        var drawn = Raylib.LoadImageFromScreen();
        prepare();
        Image painted;
        if (onScreen)
        {
            Raylib.BeginScissorMode(all.X, all.Y, all.Width, all.Height);
            paint(all);
            Raylib.EndScissorMode();
            Rlgl.DrawRenderBatchActive();
            painted = Raylib.LoadImageFromScreen();
        }
        else
        {
            if (hasWhole && (whole.Texture.Width != width || whole.Texture.Height != height))
            {
                Raylib.UnloadRenderTexture(whole);
                hasWhole = false;
            }
            if (!hasWhole)
            {
                whole = Raylib.LoadRenderTexture(width, height);
                hasWhole = true;
            }
            Raylib.BeginTextureMode(whole);
            Raylib.BeginScissorMode(all.X, all.Y, all.Width, all.Height);
            paint(all);
            Raylib.EndScissorMode();
            Raylib.EndTextureMode();
            painted = Raylib.LoadImageFromTexture(whole.Texture);
            // A render texture is stored upside down.
            Raylib.ImageFlipVertical(ref painted);
        }
        try
        {
            var differing = FirstDiffering(drawn, painted, width * height);
            Counts = (Counts.Checked + 1, Counts.Shaken + (shaken ? 1 : 0), Counts.Differing + (differing >= 0 ? 1 : 0));
            if (differing >= 0 && FirstDifference is null)
            {
                FirstDifference = $"pixel ({differing % width}, {differing / width}) kept {Rgb(drawn, differing)}, painted whole {Rgb(painted, differing)}";
            }
        }
        finally
        {
            Raylib.UnloadImage(drawn);
            Raylib.UnloadImage(painted);
        }
    }

    private static unsafe int FirstDiffering(Image a, Image b, int pixels)
    {
        var pa = new ReadOnlySpan<uint>(a.Data, pixels);
        var pb = new ReadOnlySpan<uint>(b.Data, pixels);
        for (var i = 0; i < pixels; i++)
        {
            // Only the colour shows; the alpha a blend leaves in a texture never reaches the screen.
            if ((pa[i] & 0x00FFFFFF) != (pb[i] & 0x00FFFFFF))
            {
                return i;
            }
        }
        return -1;
    }

    private static unsafe string Rgb(Image image, int pixel)
    {
        var p = (byte*)image.Data + (pixel * 4);
        return $"{p[0]},{p[1]},{p[2]}";
    }

    public void Dispose()
    {
        if (hasWhole)
        {
            Raylib.UnloadRenderTexture(whole);
            hasWhole = false;
        }
    }
}
