/*
 * Rebuilds a frame's draw list in painter's order: the root hierarchies first, then the open
 * modals, each above its own full-window backdrop, and last the view offset of the shake. Visit
 * goes depth first, a parent before its children, passing each node to Emit and EmitFocusFrame and
 * narrowing the clip rectangle on the way down. Layout is read in canvas units, but commands are
 * in window pixels, so positions and sizes are multiplied by the display's scale factor before
 * they are added.
 */
using System.Numerics;
using Dicewyn.Engine.UI;

namespace Dicewyn.Engine.Drawing;

/// <summary>Walks a world's active objects in painter's order and turns their graphics into draw commands.</summary>
internal static class DrawListBuilder
{
    /// <summary>
    /// Reused between calls to save an allocation, one list per thread. It is created on first use
    /// in Build because an initializer on a thread-static field would run for one thread only.
    /// </summary>
    [ThreadStatic]
    private static List<GameObject>? rootsBuffer;

    public static void Build(World world, DrawList list)
    {
        // The host reuses the list, so without this the previous frame's commands would stay
        // underneath.
        list.Clear();
        var roots = rootsBuffer ??= [];
        world.CollectRoots(roots);
        var scale = world.Display.scaleFactor;
        foreach (var root in roots)
        {
            // Active modals are left out with their whole subtree here, because the loop below
            // draws them above all roots.
            Visit(world, list, root, null, scale, skipModals: true);
        }
        var canvas = world.Display.PixelSize;
        foreach (var modal in world.InputRouter.OpenModals)
        {
            if (modal.IsDestroyed || !modal.isActiveAndEnabled)
            {
                continue;
            }
            // Origin, rotation and clip keep their zero defaults, so the quad covers the window
            // from its top-left corner. Caret must be set, as its default of 0 would mean a caret
            // before the first character.
            list.Commands.Add(new DrawCommand
            {
                Kind = DrawCommandKind.Sprite,
                Destination = new Rect(0f, 0f, canvas.X, canvas.Y),
                Color = modal.backdrop,
                FillAmount = 1f,
                Caret = -1,
            });
            // The walk starts in the middle of a hierarchy, so the clip that Visit would have
            // gathered on the way down is worked out from the ancestors. Modals must not be
            // skipped, or the modal itself would be.
            Visit(world, list, modal.gameObject, ClipOfAncestors(modal.gameObject, scale), scale, skipModals: false);
        }
        // Whole pixels: the window copies the layers that stay put at the offset, pixel for pixel, rather
        // than painting them all again in every frame of the shake.
        var shake = world.Shake.Offset(world.FrameTime.unscaledTime);
        list.ViewOffset = new Vector2(MathF.Round(shake.X), MathF.Round(shake.Y));
    }

    /// <summary>
    /// Intersects the masks strictly above the node; the node's own mask is left to Visit. Null
    /// means no mask was found and nothing is clipped, which differs from an empty rectangle.
    /// </summary>
    private static Rect? ClipOfAncestors(GameObject node, float scale)
    {
        Rect? clip = null;
        for (var p = node.parent; p is not null; p = p.parent)
        {
            if (p.GetComponent<RectMask>() is not null)
            {
                var own = ToPixels(p.transform.GetWorldRect(), scale);
                clip = clip is null ? own : clip.Value.Intersect(own);
            }
        }
        return clip;
    }

    /// <summary>
    /// The clip is passed by value, so narrowing it for one node's children does not reach that
    /// node's siblings. An inactive node ends the walk for its whole subtree.
    /// </summary>
    private static void Visit(World world, DrawList list, GameObject node, Rect? clip, float scale, bool skipModals)
    {
        if (!node.activeInHierarchy)
        {
            return;
        }
        // A dialog whose component is not active and enabled does not match and is drawn in place
        // like an ordinary object.
        if (skipModals && node.GetComponent<ModalDialog>() is { isActiveAndEnabled: true })
        {
            return;
        }
        var rt = node.transform;
        var hasGraphic = false;
        // One active graphic is enough to call Emit; plain containers are spared its matrix work.
        foreach (var component in node.componentList)
        {
            if (component is Graphic { isActiveAndEnabled: true })
            {
                hasGraphic = true;
                break;
            }
        }
        if (hasGraphic)
        {
            Emit(world, list, node, rt, clip, scale);
        }
        if (node.GetComponent<Selectable>() is { isSelected: true } selected && selected.isActiveAndEnabled)
        {
            EmitFocusFrame(list, rt, clip, scale);
        }
        // Narrowed only after the node's own graphics and focus frame are emitted, so a mask cuts
        // its children but not itself.
        if (node.GetComponent<RectMask>() is not null)
        {
            var own = ToPixels(rt.GetWorldRect(), scale);
            clip = clip is null ? own : clip.Value.Intersect(own);
        }
        foreach (var child in node.childObjects)
        {
            Visit(world, list, child, clip, scale, skipModals);
        }
    }

    private static void Emit(World world, DrawList list, GameObject node, RectTransform rt, Rect? clip, float scale)
    {
        // The local origin is the pivot, so its canvas position becomes the destination's x and y.
        // For example, size 200x100, pivot (0.5, 0.5), lossy scale 1 and factor 1.5 give a size of
        // 300x150 and an origin of (150, 75).
        var matrix = rt.LocalToCanvas();
        var pivotCanvas = Vector2.Transform(Vector2.Zero, matrix);
        var lossy = rt.lossyScale;
        var size = rt.size * new Vector2(Math.Abs(lossy.X), Math.Abs(lossy.Y)) * scale;
        var origin = rt.pivot * size;
        var at = pivotCanvas * scale;
        var destination = new Rect(at.X, at.Y, size.X, size.Y);
        var rotation = rt.rotation;
        var focused = world.InputRouter.Focused;
        foreach (var component in node.componentList)
        {
            switch (component)
            {
                case Image { isActiveAndEnabled: true } image:
                    list.Commands.Add(new DrawCommand
                    {
                        Kind = DrawCommandKind.Sprite,
                        Sprite = image.sprite,
                        Destination = destination,
                        Origin = origin,
                        Rotation = rotation,
                        Color = image.drawnColor,
                        Filled = image.type == ImageType.Filled,
                        FillMethod = image.fillMethod,
                        FillAmount = image.type == ImageType.Filled ? image.fillAmount : 1f,
                        FillClockwise = image.fillClockwise,
                        PreserveAspect = image.preserveAspect,
                        Caret = -1,
                        HasClip = clip is not null,
                        Clip = clip ?? default,
                    });
                    break;
                // Empty text is skipped unless it belongs to the focused input, whose caret must
                // still show.
                case Text { isActiveAndEnabled: true } text when text.text.Length > 0 || IsCaretHost(text, focused):
                    // Added before the text command so that the highlight lies behind the
                    // characters.
                    if (IsCaretHost(text, focused) && focused!.hasSelection)
                    {
                        EmitSelection(world, list, text, focused, rt, clip, scale);
                    }
                    list.Commands.Add(new DrawCommand
                    {
                        Kind = DrawCommandKind.Text,
                        Text = text.text,
                        Destination = destination,
                        Origin = origin,
                        Rotation = rotation,
                        Color = text.drawnColor,
                        FontSize = text.fontSize * Math.Abs(lossy.Y) * scale,
                        Alignment = text.alignment,
                        Wrap = text.wrap,
                        Bold = text.bold,
                        Caret = IsCaretHost(text, focused) ? focused!.caretPosition : -1,
                        HasClip = clip is not null,
                        Clip = clip ?? default,
                    });
                    break;
            }
        }
    }

    private static readonly Color FocusColor = new(1f, 0.84f, 0.25f);
    private static readonly Color SelectionColor = new(0.35f, 0.55f, 1f, 0.45f);

    // The keyboard's focus: a bright frame just outside the widget.
    private static void EmitFocusFrame(DrawList list, RectTransform rt, Rect? clip, float scale)
    {
        var r = ToPixels(rt.GetWorldRect(), scale);
        // Three canvas units thick but at least two pixels: a scale of 1.5 gives 4.5, and 0.5
        // gives 2 rather than 1.5.
        var t = MathF.Max(2f, 3f * scale);
        var x = r.x - t;
        var y = r.y - t;
        var w = r.width + 2 * t;
        var h = r.height + 2 * t;
        Fill(list, new Rect(x, y, w, t), FocusColor, clip);
        Fill(list, new Rect(x, y + h - t, w, t), FocusColor, clip);
        Fill(list, new Rect(x, y, t, h), FocusColor, clip);
        Fill(list, new Rect(x + w - t, y, t, h), FocusColor, clip);
    }

    // The selected part of a text input's line, behind its characters.
    private static void EmitSelection(World world, DrawList list, Text text, InputField field, RectTransform rt, Rect? clip, float scale)
    {
        var shown = field.displayText;
        var measurer = world.Services.TextMeasurer;
        var box = rt.GetWorldRect();
        // Measured at the unscaled font size, so widths are in canvas units like the box; ToPixels
        // converts them at the end.
        var whole = measurer.Measure(shown, text.fontSize);
        var left = text.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => box.x,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => box.x + box.width - whole.X,
            _ => box.x + (box.width - whole.X) / 2f,
        };
        // Measuring the text before each end of the selection gives its edges. With the line
        // starting at 160 and widths of 20 and 50, the highlight starts at 180 and is 30 wide.
        var from = measurer.Measure(shown[..field.selectionStart], text.fontSize).X;
        var to = measurer.Measure(shown[..field.selectionEnd], text.fontSize).X;
        var top = box.y + (box.height - whole.Y) / 2f;
        Fill(list, ToPixels(new Rect(left + from, top, to - from, whole.Y), scale), SelectionColor, clip);
    }

    private static void Fill(DrawList list, Rect destination, Color color, Rect? clip) =>
        list.Commands.Add(new DrawCommand
        {
            Kind = DrawCommandKind.Sprite,
            Destination = destination,
            Color = color,
            FillAmount = 1f,
            Caret = -1,
            HasClip = clip is not null,
            Clip = clip ?? default,
        });

    /// <summary>
    /// Compares by identity; a true result also proves that focused is not null, which callers rely
    /// on.
    /// </summary>
    private static bool IsCaretHost(Text text, InputField? focused) =>
        focused is not null && ReferenceEquals(focused.textComponent, text);

    private static Rect ToPixels(Rect canvasRect, float scale) =>
        new(canvasRect.x * scale, canvasRect.y * scale, canvasRect.width * scale, canvasRect.height * scale);
}
