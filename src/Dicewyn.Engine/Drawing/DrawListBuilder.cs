using System.Numerics;
using Dicewyn.Engine.UI;

namespace Dicewyn.Engine.Drawing;

/// <summary>Walks a world's active objects in painter's order and turns their graphics into draw commands.</summary>
internal static class DrawListBuilder
{
    [ThreadStatic]
    private static List<GameObject>? rootsBuffer;

    public static void Build(World world, DrawList list)
    {
        list.Clear();
        var roots = rootsBuffer ??= [];
        world.CollectRoots(roots);
        var scale = world.Display.scaleFactor;
        foreach (var root in roots)
        {
            Visit(world, list, root, null, scale, skipModals: true);
        }
        var canvas = world.Display.PixelSize;
        foreach (var modal in world.InputRouter.OpenModals)
        {
            if (modal.IsDestroyed || !modal.isActiveAndEnabled)
            {
                continue;
            }
            list.Commands.Add(new DrawCommand
            {
                Kind = DrawCommandKind.Sprite,
                Destination = new Rect(0f, 0f, canvas.X, canvas.Y),
                Color = modal.backdrop,
                FillAmount = 1f,
                Caret = -1,
            });
            Visit(world, list, modal.gameObject, ClipOfAncestors(modal.gameObject, scale), scale, skipModals: false);
        }
        list.ViewOffset = world.Shake.Offset(world.FrameTime.unscaledTime);
    }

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

    private static void Visit(World world, DrawList list, GameObject node, Rect? clip, float scale, bool skipModals)
    {
        if (!node.activeInHierarchy)
        {
            return;
        }
        if (skipModals && node.GetComponent<ModalDialog>() is { isActiveAndEnabled: true })
        {
            return;
        }
        var rt = node.transform;
        var hasGraphic = false;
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
                case Text { isActiveAndEnabled: true } text when text.text.Length > 0 || IsCaretHost(text, focused):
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

    private static bool IsCaretHost(Text text, InputField? focused) =>
        focused is not null && ReferenceEquals(focused.textComponent, text);

    private static Rect ToPixels(Rect canvasRect, float scale) =>
        new(canvasRect.x * scale, canvasRect.y * scale, canvasRect.width * scale, canvasRect.height * scale);
}
