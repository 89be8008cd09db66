using System.Numerics;
using Dicewyn.Engine.Drawing;
using Raylib_cs;

namespace Dicewyn.Window;

/// <summary>
/// The bottom of the picture that stays put from frame to frame (the backdrop, the board, the yards)
/// drawn once into a texture of the window's size and copied onto every later frame, so that a frame
/// in which only a glow or a pawn moves fills the screen once instead of painting every layer under it
/// again. Under software GL the layers' pixels are nearly all of a frame's cost. The copy looks the same:
/// the layers are painted on the screen, read into the texture and copied back pixel for pixel without
/// blending. While the view shakes they are copied moved by its offset (whole pixels), and only the edges
/// that uncovers are painted. DICEWYN_LAYER_CACHE=off draws every layer in every frame instead.
/// </summary>
/// <param name="enabled">False draws every layer in every frame.</param>
public sealed partial class StillLayerCache(bool enabled) : IDisposable
{
    private const int Texture2DTarget = 0x0DE1;

    private readonly List<DrawCommand> previous = [];
    private readonly List<DrawCommand> cached = [];
    private Key previousKey;
    private Key cachedKey;
    private readonly bool active = enabled && Allowed;
    private RenderTexture2D target;
    private bool hasTarget;

    /// <summary>What the layers are drawn with besides their commands: when it changes, nothing cached holds.
    /// The view's offset is not part of it: the layers are drawn unshaken and copied at the offset.</summary>
    public readonly record struct Key(int Width, int Height, int Textures, int Fonts, float Scale);

    /// <summary>Frames that copied the cached layers, and how often they were drawn anew, for the window's figures.</summary>
    public (long Copied, long Rebuilt) Counts { get; private set; }

    /// <summary>True unless DICEWYN_LAYER_CACHE=off asked for every layer to be drawn in every frame.</summary>
    public static bool Allowed => Environment.GetEnvironmentVariable("DICEWYN_LAYER_CACHE") != "off";

    /// <summary>
    /// Makes sure the cached bottom layers of <paramref name="commands"/> are in the texture and returns
    /// how many commands they are (<see cref="Copy"/> puts them on the target, the caller draws the rest);
    /// 0 when nothing below the top stayed put. <paramref name="draw"/> draws the commands from the first
    /// number given up to the second, unshaken. Call it outside any texture's drawing: painting the layers
    /// anew paints over the screen, so the frame after it is painted whole (<see cref="Counts"/> tells).
    /// </summary>
    public int Prepare(List<DrawCommand> commands, Key key, Raylib_cs.Color backdrop, Action<int, int> draw)
    {
        // A minimised window may have no pixels to hold.
        if (!active || key.Width <= 0 || key.Height <= 0)
        {
            return 0;
        }
        // Layers count as still once they were the same in the frame before as well.
        var still = key == previousKey ? StillCount(commands) : 0;
        previous.Clear();
        previous.AddRange(commands);
        previousKey = key;

        var valid = cached.Count > 0 && key == cachedKey && cached.Count <= commands.Count && StartsWithCached(commands);
        if (valid && still > cached.Count)
        {
            // More layers settled on top of the cached ones: only they are painted, over a copy of the rest.
            Paint(commands, cached.Count, still, key, backdrop, draw);
        }
        else if (!valid)
        {
            cached.Clear();
            if (still == 0)
            {
                return 0;
            }
            Paint(commands, 0, still, key, backdrop, draw);
        }
        else
        {
            Counts = (Counts.Copied + 1, Counts.Rebuilt);
        }
        return cached.Count;
    }

    private int StillCount(List<DrawCommand> commands)
    {
        var n = Math.Min(commands.Count, previous.Count);
        var i = 0;
        while (i < n && Cacheable(commands[i]) && commands[i].Equals(previous[i]))
        {
            i++;
        }
        return i;
    }

    // A blinking caret changes with time, a clip would need the scissor inside the texture and a web
    // picture may arrive later: such commands and everything above them are drawn every frame.
    private static bool Cacheable(in DrawCommand c) =>
        c.Caret < 0 && !c.HasClip && (c.Sprite is null || !c.Sprite.StartsWith("web:", StringComparison.Ordinal));

    private bool StartsWithCached(List<DrawCommand> commands)
    {
        for (var i = 0; i < cached.Count; i++)
        {
            if (!commands[i].Equals(cached[i]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// For <see cref="FrameCacheCheck"/>: paints the first <paramref name="count"/> commands afresh into this
    /// cache's texture, all of them, whatever it held.
    /// </summary>
    public void Redraw(List<DrawCommand> commands, int count, Key key, Raylib_cs.Color backdrop, Action<int, int> draw)
    {
        cached.Clear();
        if (count > 0)
        {
            Paint(commands, 0, count, key, backdrop, draw);
        }
    }

    // Paints the layers from..to on the screen over the cached ones below from (over the backdrop from 0) and keeps them all.
    private void Paint(List<DrawCommand> commands, int from, int to, Key key, Raylib_cs.Color backdrop, Action<int, int> draw)
    {
        if (hasTarget && (target.Texture.Width != key.Width || target.Texture.Height != key.Height))
        {
            Raylib.UnloadRenderTexture(target);
            hasTarget = false;
        }
        if (!hasTarget)
        {
            target = Raylib.LoadRenderTexture(key.Width, key.Height);
            hasTarget = true;
        }
        // Painted on the screen and copied from there, not painted into the texture: software GL may
        // round a blend into a texture one level apart from the same blend onto the screen, and the copy
        // must look as the layers painted on the screen do. The frame is then painted whole over it.
        if (from == 0)
        {
            Raylib.ClearBackground(backdrop);
        }
        else
        {
            CopyWhole(target);
        }
        draw(from, to);
        Rlgl.DrawRenderBatchActive();
        // From the bottom row up on both sides, as a render texture holds what was drawn into it.
        Rlgl.EnableTexture(target.Texture.Id);
        CopyTexSubImage2D(Texture2DTarget, 0, 0, 0, 0, 0, key.Width, key.Height);
        Rlgl.DisableTexture();
        cached.AddRange(commands.Skip(from).Take(to - from));
        cachedKey = key;
        Counts = (Counts.Copied, Counts.Rebuilt + 1);
    }

    /// <summary>
    /// Puts the layers <see cref="Prepare"/> counted on the target as they are (within the scissor, if one
    /// is set), moved by <paramref name="offset"/> in whole pixels; what that uncovers is left as it was
    /// (<see cref="Uncovered"/>).
    /// </summary>
    public void Copy(Vector2 offset) => CopyWhole(target, offset);

    /// <summary>The parts of <paramref name="screen"/> that a copy of it moved by <paramref name="offset"/> does not cover, none overlapping.</summary>
    public static IEnumerable<ScreenArea> Uncovered(ScreenArea screen, Vector2 offset)
    {
        var dx = (int)offset.X;
        var dy = (int)offset.Y;
        var moved = new ScreenArea(screen.X + dx, screen.Y + dy, screen.Width, screen.Height).Intersect(screen);
        if (moved.IsEmpty)
        {
            yield return screen;
            yield break;
        }
        // Whole rows above and below the copy, then the columns beside it between them.
        if (moved.Y > screen.Y)
        {
            yield return new ScreenArea(screen.X, screen.Y, screen.Width, moved.Y - screen.Y);
        }
        if (moved.Bottom < screen.Bottom)
        {
            yield return new ScreenArea(screen.X, moved.Bottom, screen.Width, screen.Bottom - moved.Bottom);
        }
        if (moved.X > screen.X)
        {
            yield return new ScreenArea(screen.X, moved.Y, moved.X - screen.X, moved.Height);
        }
        if (moved.Right < screen.Right)
        {
            yield return new ScreenArea(moved.Right, moved.Y, screen.Right - moved.Right, moved.Height);
        }
    }

    /// <summary>Copies a render texture of the target's size onto it pixel for pixel, without blending, moved by whole pixels.</summary>
    public static void CopyWhole(RenderTexture2D texture, Vector2 offset = default)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // A render texture is stored upside down.
        Raylib.DrawTextureRec(texture.Texture, new Rectangle(0, 0, texture.Texture.Width, -texture.Texture.Height), offset, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (hasTarget)
        {
            Raylib.UnloadRenderTexture(target);
            hasTarget = false;
        }
        cached.Clear();
    }

    // Copies from the framebuffer read (the screen's back buffer) into the bound texture.
    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glCopyTexSubImage2D")]
    private static partial void CopyTexSubImage2D(int target, int level, int xOffset, int yOffset, int x, int y, int width, int height);
}
