using System.Numerics;
using Dicewyn.Engine.Drawing;
using Raylib_cs;

namespace Dicewyn.Window;

/// <summary>
/// The bottom of the picture that stays put from frame to frame (the backdrop, the board, the yards)
/// drawn once into a texture of the window's size and copied onto every later frame, so that a frame
/// in which only a glow or a pawn moves fills the screen once instead of painting every layer under it
/// again. Under software GL the layers' pixels are nearly all of a frame's cost. The copy looks the same:
/// the layers are blended into the texture as they would be onto the screen (software GL may round a
/// pixel one level of 255 apart), and it is copied pixel for pixel without blending. DICEWYN_LAYER_CACHE=off draws every layer in every frame instead.
/// </summary>
/// <param name="enabled">False draws every layer in every frame.</param>
public sealed class StillLayerCache(bool enabled) : IDisposable
{
    private readonly List<DrawCommand> previous = [];
    private readonly List<DrawCommand> cached = [];
    private Key previousKey;
    private Key cachedKey;
    private readonly bool active = enabled && Allowed;
    private RenderTexture2D target;
    private bool hasTarget;

    /// <summary>What the layers are drawn with besides their commands: when it changes, nothing cached holds.</summary>
    public readonly record struct Key(int Width, int Height, int Textures, int Fonts, Vector2 Offset, float Scale);

    /// <summary>Frames that copied the cached layers, and how often they were drawn anew, for the window's figures.</summary>
    public (long Copied, long Rebuilt) Counts { get; private set; }

    /// <summary>True unless DICEWYN_LAYER_CACHE=off asked for every layer to be drawn in every frame.</summary>
    public static bool Allowed => Environment.GetEnvironmentVariable("DICEWYN_LAYER_CACHE") != "off";

    /// <summary>
    /// Makes sure the cached bottom layers of <paramref name="commands"/> are in the texture and returns
    /// how many commands they are (<see cref="Copy"/> puts them on the target, the caller draws the rest);
    /// 0 when nothing below the top stayed put. <paramref name="draw"/> draws the commands from 0 up to
    /// the count given, onto whatever is the target. Call it outside any other texture's drawing.
    /// </summary>
    public int Prepare(List<DrawCommand> commands, Key key, Raylib_cs.Color backdrop, Action<int> draw)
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
        if (!valid || still > cached.Count)
        {
            cached.Clear();
            if (still == 0)
            {
                return 0;
            }
            Rebuild(commands, still, key, backdrop, draw);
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

    private void Rebuild(List<DrawCommand> commands, int count, Key key, Raylib_cs.Color backdrop, Action<int> draw)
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
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(backdrop);
        draw(count);
        Raylib.EndTextureMode();
        cached.AddRange(commands.Take(count));
        cachedKey = key;
        Counts = (Counts.Copied, Counts.Rebuilt + 1);
    }

    /// <summary>Puts the layers <see cref="Prepare"/> counted on the target as they are (within the scissor, if one is set).</summary>
    public void Copy() => CopyWhole(target);

    /// <summary>Copies a render texture of the target's size onto it pixel for pixel, without blending.</summary>
    public static void CopyWhole(RenderTexture2D texture)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // A render texture is stored upside down.
        Raylib.DrawTextureRec(texture.Texture, new Rectangle(0, 0, texture.Texture.Width, -texture.Texture.Height), Vector2.Zero, Raylib_cs.Color.White);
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
}
