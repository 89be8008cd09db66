using Dicewyn.Engine.Drawing;
using Raylib_cs;

namespace Dicewyn.Window;

/// <summary>
/// The whole last frame kept, so that a frame paints again only where its draw list changed (the old
/// and the new place of each command that differs, a blinking caret always): in the back buffer where
/// it survives showing (<see cref="SubBufferPresenter"/>), otherwise in a texture of the window's size
/// copied onto the screen whole. Under software GL a frame's cost is the pixels it
/// paints: a pawn's hop or a glow's breath now paints its own few thousand pixels and every layer under
/// and over them there, not every layer of the screen. The picture is the same: within an area the
/// frame is painted from the bottom exactly as a whole frame would be, and outside it the pixels are
/// the ones the same commands left before. What the commands are drawn with changing (size, textures,
/// fonts, offset, scale, web pictures, where the still layers end) paints it all. DICEWYN_LAYER_CACHE=off also turns this off.
/// </summary>
/// <param name="enabled">False paints every frame onto the screen whole.</param>
/// <param name="inBackBuffer">The back buffer keeps the last frame: paint the areas there and copy nothing.</param>
public sealed class FrameCache(bool enabled, bool inBackBuffer) : IDisposable
{
    // More separate areas than this are painted as the one area around them all.
    private const int MaxAreas = 8;

    private readonly List<DrawCommand> previous = [];
    private readonly List<ScreenArea> areas = [];
    private State previousState;
    private bool hasFrame;
    private RenderTexture2D target;
    private bool hasTarget;

    public bool Active { get; } = enabled && StillLayerCache.Allowed;

    /// <summary>
    /// What the commands are drawn with; when it changes, nothing kept holds. A frame copies the still
    /// layers below <paramref name="StillLayers"/> from their texture and blends the rest onto its
    /// target: a pixel blended into a texture may round one level apart from the same blend onto the
    /// screen, so a frame that splits the list elsewhere is painted whole, to look the same as it would
    /// drawn whole. <paramref name="StillRebuilds"/> changes when the still layers were painted anew,
    /// over the screen.
    /// </summary>
    public readonly record struct State(StillLayerCache.Key Key, System.Numerics.Vector2 Offset, int Sprites, int StillLayers, long StillRebuilds);

    /// <summary>Frames painted in part and whole, and the share of their pixels painted, for the window's figures.</summary>
    public (long InPart, long Whole, double PixelsPainted) Counts { get; private set; }

    /// <summary>
    /// The areas of the kept frame that <paramref name="commands"/> change; the whole screen when what
    /// they are drawn with changed or nothing is kept yet. <paramref name="bounds"/> gives the pixels a
    /// command can touch. The list is this cache's own, valid until the next call.
    /// </summary>
    public IReadOnlyList<ScreenArea> Changed(List<DrawCommand> commands, State state, Func<DrawCommand, ScreenArea> bounds)
    {
        areas.Clear();
        var screen = new ScreenArea(0, 0, state.Key.Width, state.Key.Height);
        if (!hasFrame || state != previousState)
        {
            areas.Add(screen);
        }
        else
        {
            var n = Math.Max(commands.Count, previous.Count);
            for (var i = 0; i < n; i++)
            {
                var now = i < commands.Count;
                var then = i < previous.Count;
                if (now && then && commands[i].Equals(previous[i]) && commands[i].Caret < 0)
                {
                    continue;
                }
                if (now)
                {
                    Add(bounds(commands[i]).Intersect(screen));
                }
                if (then)
                {
                    Add(bounds(previous[i]).Intersect(screen));
                }
            }
            if (areas.Count > MaxAreas)
            {
                var all = areas.Aggregate(default(ScreenArea), (sum, a) => sum.Union(a));
                areas.Clear();
                areas.Add(all);
            }
        }
        previous.Clear();
        previous.AddRange(commands);
        previousState = state;
        return areas;
    }

    // Overlapping areas become one, so that no pixel is painted twice.
    private void Add(ScreenArea area)
    {
        if (area.IsEmpty)
        {
            return;
        }
        for (var i = 0; i < areas.Count; i++)
        {
            if (areas[i].Overlaps(area))
            {
                area = area.Union(areas[i]);
                areas.RemoveAt(i);
                i = -1;
            }
        }
        areas.Add(area);
    }

    /// <summary>
    /// Paints <paramref name="changed"/> (from <see cref="Changed"/>) into the kept frame, each area
    /// with the scissor set to it, <paramref name="paint"/> painting the whole list there from the
    /// bottom; then, from a texture, copies the kept frame onto the screen.
    /// </summary>
    public void Paint(StillLayerCache.Key key, IReadOnlyList<ScreenArea> changed, Action<ScreenArea> paint)
    {
        if (inBackBuffer)
        {
            Count(key, PaintAreas(changed, paint));
            return;
        }
        if (hasTarget && (target.Texture.Width != key.Width || target.Texture.Height != key.Height))
        {
            Raylib.UnloadRenderTexture(target);
            hasTarget = false;
            hasFrame = false;
        }
        if (!hasTarget)
        {
            target = Raylib.LoadRenderTexture(key.Width, key.Height);
            hasTarget = true;
        }
        var painted = 0L;
        if (changed.Count > 0)
        {
            Raylib.BeginTextureMode(target);
            painted = PaintAreas(changed, paint);
            Raylib.EndTextureMode();
        }
        Count(key, painted);
        Show();
    }

    /// <summary>Where the frame is kept in a texture, copies it onto the screen again (after something painted over the screen).</summary>
    public void Show()
    {
        if (!inBackBuffer && hasTarget)
        {
            StillLayerCache.CopyWhole(target);
        }
    }

    private static long PaintAreas(IReadOnlyList<ScreenArea> changed, Action<ScreenArea> paint)
    {
        var painted = 0L;
        foreach (var area in changed)
        {
            Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
            paint(area);
            Raylib.EndScissorMode();
            painted += area.Pixels;
        }
        return painted;
    }

    private void Count(StillLayerCache.Key key, long painted)
    {
        hasFrame = true;
        var whole = areas.Count == 1 && areas[0] == new ScreenArea(0, 0, key.Width, key.Height);
        Counts = (Counts.InPart + (whole ? 0 : 1), Counts.Whole + (whole ? 1 : 0),
            Counts.PixelsPainted + painted / (double)Math.Max(1L, (long)key.Width * key.Height));
    }

    /// <summary>Whether the last frame is kept in the back buffer rather than in a texture.</summary>
    public bool InBackBuffer => inBackBuffer;

    public void Dispose()
    {
        if (hasTarget)
        {
            Raylib.UnloadRenderTexture(target);
            hasTarget = false;
        }
        previous.Clear();
    }
}
