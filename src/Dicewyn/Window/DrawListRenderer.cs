using System.Numerics;
using Dicewyn.Art;
using Dicewyn.Engine.Device;
using Dicewyn.Engine.Drawing;
using Dicewyn.Engine.UI;
using Raylib_cs;
using EngineColor = Dicewyn.Engine.Color;
using EngineRect = Dicewyn.Engine.Rect;

namespace Dicewyn.Window;

/// <summary>Renders the engine's draw list with the generated textures and the fonts.</summary>
/// <param name="cacheStillLayers">Copy the bottom layers that stayed put from a texture: for software GL,
/// where painting them is most of a frame; a multisampled screen would lose its smoothed edges in them.</param>
/// <param name="backBufferKept">The back buffer keeps the last frame when shown (see <see cref="SubBufferPresenter"/>).</param>
public sealed class DrawListRenderer(GpuTextures textures, TextFonts fonts, bool cacheStillLayers, bool backBufferKept) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> webTextures = new(StringComparer.Ordinal);

    /// <summary>What the window is cleared to before the draw list.</summary>
    public static readonly Raylib_cs.Color Backdrop = new(28, 22, 64, 255);

    private readonly StillLayerCache still = new(cacheStillLayers);
    private readonly FrameCache frame = new(cacheStillLayers, backBufferKept);
    private readonly FrameCacheCheck? check = FrameCacheCheck.FromEnvironment();
    private readonly StillLayerCache? checkStill = FrameCacheCheck.Wanted ? new(cacheStillLayers) : null;
    private IReadOnlyList<ScreenArea>? changed;

    /// <summary>The bottom layers' cache, for the window's figures.</summary>
    public StillLayerCache Still => still;

    /// <summary>The kept frame, for the window's figures.</summary>
    public FrameCache Frame => frame;

    /// <summary>With DICEWYN_FRAME_CHECK=on: how many kept frames were compared with one painted whole, how many of them shaken, and how many differed.</summary>
    public (long Checked, long Shaken, long Differing)? Checks => check?.Counts;

    /// <summary>Where the first compared frame differed, if one did.</summary>
    public string? FirstDifference => check?.FirstDifference;

    /// <summary>Draws the list onto the screen (painted from <see cref="Backdrop"/> up).</summary>
    public void Render(DrawList list, DynamicSprites dynamicSprites, float scaleFactor, double now)
    {
        var commands = list.Commands;
        var key = new StillLayerCache.Key(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), textures.Count, fonts.Version, scaleFactor);
        var offset = list.ViewOffset;
        changed = null;
        // The still layers are kept as they lie unshaken; a shaken frame copies them at its offset.
        void DrawStill(int first, int end) => DrawRange(list, first, end, Vector2.Zero, dynamicSprites, scaleFactor, now, null);
        var from = still.Prepare(commands, key, Backdrop, DrawStill);
        // Within an area the frame is painted from the bottom, as a whole frame would be.
        void PaintWith(StillLayerCache layers, ScreenArea? area)
        {
            if (from > 0)
            {
                PutStill(layers, list, from, dynamicSprites, scaleFactor, now, area);
            }
            else
            {
                Raylib.ClearBackground(Backdrop);
            }
            DrawRange(list, from, commands.Count, offset, dynamicSprites, scaleFactor, now, area);
        }
        if (!frame.Active || key.Width <= 0 || key.Height <= 0)
        {
            PaintWith(still, null);
            return;
        }
        changed = frame.Changed(commands, new FrameCache.State(key, offset, dynamicSprites.Count, from, still.Counts.Rebuilt), c => CommandBounds.Of(c, offset, fonts));
        frame.Paint(key, changed, area => PaintWith(still, area));
        // The frame painted whole to compare with paints its still layers afresh, not from the cache.
        if (check is not null)
        {
            check.Compare(key.Width, key.Height, frame.InBackBuffer, offset != Vector2.Zero,
                () => checkStill!.Redraw(commands, from, key, Backdrop, DrawStill), area => PaintWith(checkStill!, area));
            frame.Show();
        }
    }

    /// <summary>
    /// Puts the still layers of <paramref name="layers"/> within <paramref name="area"/> (null: the scissor
    /// is off) at the view's offset: copied from their texture, and along the edges a shake uncovers (which
    /// the texture, drawn unshaken, does not hold) painted from the backdrop up. The offset is whole
    /// pixels, so the copy moves every pixel as it is.
    /// </summary>
    private void PutStill(StillLayerCache layers, DrawList list, int from, DynamicSprites dynamicSprites, float scaleFactor, double now, ScreenArea? area)
    {
        var offset = list.ViewOffset;
        layers.Copy(offset);
        if (offset == Vector2.Zero)
        {
            return;
        }
        var screen = new ScreenArea(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        foreach (var edge in StillLayerCache.Uncovered(screen, offset))
        {
            var part = area is { } a ? edge.Intersect(a) : edge;
            if (part.IsEmpty)
            {
                continue;
            }
            Raylib.BeginScissorMode(part.X, part.Y, part.Width, part.Height);
            Raylib.ClearBackground(Backdrop);
            DrawRange(list, 0, from, offset, dynamicSprites, scaleFactor, now, part);
            Raylib.EndScissorMode();
            if (area is { } outer)
            {
                Raylib.BeginScissorMode(outer.X, outer.Y, outer.Width, outer.Height);
            }
        }
    }

    /// <summary>
    /// What the last <see cref="Render"/> painted anew: the areas to show when the back buffer is kept
    /// (none when nothing changed; null when the frame was drawn whole, keeping none).
    /// </summary>
    public IReadOnlyList<ScreenArea>? Changed => changed;

    /// <summary>The scissor a clip sets, in whole pixels.</summary>
    public static ScreenArea Scissor(EngineRect clip, Vector2 offset) =>
        new((int)(clip.x + offset.X), (int)(clip.y + offset.Y), (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));

    /// <param name="offset">Where the view lies (the shake).</param>
    /// <param name="area">Where the scissor is set (null: none), within which the commands are painted; those that cannot reach it are passed over.</param>
    private void DrawRange(DrawList list, int from, int to, Vector2 offset, DynamicSprites dynamicSprites, float scaleFactor, double now, ScreenArea? area)
    {
        ScreenArea? scissor = area;
        for (var i = from; i < to; i++)
        {
            var c = list.Commands[i];
            var wanted = c.HasClip ? Scissor(c.Clip, offset) : (ScreenArea?)null;
            if (area is { } a)
            {
                wanted = wanted is { } w ? w.Intersect(a) : a;
                // Texts are left to the scissor: laying them out costs more than drawing them.
                if (wanted.Value.IsEmpty || (c.Kind != DrawCommandKind.Text && !CommandBounds.Of(c, offset, fonts).Overlaps(a)))
                {
                    continue;
                }
            }
            if (wanted != scissor)
            {
                if (scissor is not null)
                {
                    Raylib.EndScissorMode();
                }
                if (wanted is { } r)
                {
                    Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
                }
                scissor = wanted;
            }
            if (c.Kind == DrawCommandKind.Text)
            {
                DrawText(c, offset, now);
            }
            else
            {
                DrawSprite(c, offset, dynamicSprites, scaleFactor);
            }
        }
        if (scissor != area)
        {
            if (scissor is not null)
            {
                Raylib.EndScissorMode();
            }
            if (area is { } r)
            {
                Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
            }
        }
    }

    private void DrawSprite(in DrawCommand c, Vector2 offset, DynamicSprites dynamicSprites, float scaleFactor)
    {
        var tint = ToRaylib(c.Color);
        if (tint.A == 0)
        {
            return;
        }
        var d = c.Destination;
        // The destination's x and y are where the origin lands; the box's top-left is origin away from it.
        var box = new Rectangle(d.x - c.Origin.X + offset.X, d.y - c.Origin.Y + offset.Y, d.width, d.height);
        if (c.Sprite is null)
        {
            Raylib.DrawRectanglePro(new Rectangle(d.x + offset.X, d.y + offset.Y, d.width, d.height), c.Origin, c.Rotation, tint);
            return;
        }
        if (!Resolve(c.Sprite, dynamicSprites, out var texture))
        {
            return; // still being generated, or an unknown handle
        }
        if (c.PreserveAspect)
        {
            box = Fit(box, texture.Width / (float)texture.Height);
        }
        if (c.Filled && c.FillAmount < 1f)
        {
            DrawFilled(texture, box, c, tint);
            return;
        }
        var border = ArtCatalog.SliceBorder(c.Sprite);
        if (border > 0 && c.Rotation == 0)
        {
            var cornerScale = c.Sprite.StartsWith("button", StringComparison.Ordinal)
                ? box.Height / texture.Height
                : MathF.Min(scaleFactor * 0.75f, box.Height / (2f * border));
            SpriteDrawing.DrawSliced(texture, box, border, cornerScale, tint);
            return;
        }
        var pivot = new Vector2(d.width > 0 ? c.Origin.X / d.width : 0.5f, d.height > 0 ? c.Origin.Y / d.height : 0.5f);
        SpriteDrawing.Draw(texture, box, c.Rotation, pivot, tint);
    }

    private static void DrawFilled(Texture2D texture, Rectangle box, in DrawCommand c, Raylib_cs.Color tint)
    {
        var amount = Math.Clamp(c.FillAmount, 0f, 1f);
        switch (c.FillMethod)
        {
            case FillMethod.Radial360:
                SpriteDrawing.DrawRadial(texture, box, amount, c.FillClockwise, tint);
                break;
            case FillMethod.Horizontal:
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width * amount, texture.Height),
                    new Rectangle(box.X, box.Y, box.Width * amount, box.Height), Vector2.Zero, 0, tint);
                break;
            default:
                // Vertical fills rise from the bottom.
                var h = texture.Height * amount;
                Raylib.DrawTexturePro(texture, new Rectangle(0, texture.Height - h, texture.Width, h),
                    new Rectangle(box.X, box.Y + box.Height * (1 - amount), box.Width, box.Height * amount), Vector2.Zero, 0, tint);
                break;
        }
    }

    private void DrawText(in DrawCommand c, Vector2 offset, double now)
    {
        var text = c.Text ?? "";
        var d = c.Destination;
        var turned = c.Rotation != 0;
        if (turned)
        {
            // Turn the text about its origin, as sprites turn.
            Rlgl.PushMatrix();
            Rlgl.Translatef(d.x + offset.X, d.y + offset.Y, 0);
            Rlgl.Rotatef(c.Rotation, 0, 0, 1);
            Rlgl.Translatef(-(d.x + offset.X), -(d.y + offset.Y), 0);
        }
        var box = new Rectangle(d.x - c.Origin.X + offset.X, d.y - c.Origin.Y + offset.Y, d.width, d.height);
        var (h, v) = Split(c.Alignment);
        var colour = ToRaylib(c.Color);
        TextDrawing.Draw(fonts, text, box, c.FontSize, colour, h, v, c.Wrap, c.Bold);
        if (c.Caret >= 0 && (int)(now * 2) % 2 == 0)
        {
            // A blinking caret after the first Caret characters of a one-line input.
            var before = text[..Math.Min(c.Caret, text.Length)];
            var full = fonts.Measure(text, c.FontSize, c.Bold).X;
            var start = h switch { < 0 => box.X, 0 => box.X + (box.Width - full) / 2, _ => box.X + box.Width - full };
            var x = start + fonts.Measure(before, c.FontSize, c.Bold).X + 1;
            var y = box.Y + (box.Height - c.FontSize) / 2;
            Raylib.DrawRectangleRec(new Rectangle(x, y, MathF.Max(2, c.FontSize / 14), c.FontSize * 1.05f), colour);
        }
        if (turned)
        {
            Rlgl.PopMatrix();
        }
    }

    private bool Resolve(string handle, DynamicSprites dynamicSprites, out Texture2D texture)
    {
        if (textures.TryGet(handle, out texture))
        {
            return true;
        }
        if (!handle.StartsWith("web:", StringComparison.Ordinal))
        {
            return false;
        }
        if (!webTextures.TryGetValue(handle, out var loaded))
        {
            loaded = null;
            if (dynamicSprites.TryGet(handle, out var sprite))
            {
                var image = Raylib.LoadImageFromMemory(sprite.Format == PictureFormat.Png ? ".png" : ".jpg", sprite.Bytes);
                if (Raylib.IsImageValid(image))
                {
                    var t = Raylib.LoadTextureFromImage(image);
                    Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                    loaded = t;
                }
                Raylib.UnloadImage(image);
            }
            webTextures[handle] = loaded;
        }
        if (loaded is { } found)
        {
            texture = found;
            return true;
        }
        return false;
    }

    private static Rectangle Fit(Rectangle box, float aspect)
    {
        if (box.Width / box.Height > aspect)
        {
            var w = box.Height * aspect;
            return new Rectangle(box.X + (box.Width - w) / 2, box.Y, w, box.Height);
        }
        var h = box.Width / aspect;
        return new Rectangle(box.X, box.Y + (box.Height - h) / 2, box.Width, h);
    }

    public static (int H, int V) Split(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (-1, -1),
        TextAnchor.UpperCenter => (0, -1),
        TextAnchor.UpperRight => (1, -1),
        TextAnchor.MiddleLeft => (-1, 0),
        TextAnchor.MiddleCenter => (0, 0),
        TextAnchor.MiddleRight => (1, 0),
        TextAnchor.LowerLeft => (-1, 1),
        TextAnchor.LowerCenter => (0, 1),
        _ => (1, 1),
    };

    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255), 0, 255));

    public void Dispose()
    {
        check?.Dispose();
        checkStill?.Dispose();
        frame.Dispose();
        still.Dispose();
        foreach (var t in webTextures.Values)
        {
            if (t is { } texture)
            {
                Raylib.UnloadTexture(texture);
            }
        }
        webTextures.Clear();
    }
}
