using System.Numerics;

namespace Dicewyn.Engine;

/// <summary>
/// The 2-D layout of an object, measured in canvas units with y growing downwards. The object's
/// rectangle is placed by anchors (fractions of the parent's rectangle, (0,0) its top-left
/// corner), a pivot (fraction of its own rectangle), <see cref="anchoredPosition"/> (pivot offset
/// from the anchor point) and <see cref="sizeDelta"/> (size beyond the anchored span). A root's
/// parent rectangle is the whole canvas (<see cref="Screen.canvasSize"/>), so anchored layouts hold
/// at any window size.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100f, 100f);
    private Vector2 localScaleValue = Vector2.One;
    private float localRotationValue;

    // The canvas matrix and rectangle last worked out, kept while nothing they came from changed:
    // the own layout (counted in changes), the parent and what it last worked out (its stamp),
    // and for a root the canvas size. Asked again, they are the very same numbers.
    private int changes;
    private int cachedChanges = -1;
    private RectTransform? cachedParent;
    private int cachedParentStamp;
    private Vector2 cachedCanvas;
    private int stamp;
    private Matrix3x2 cachedMatrix;
    private Rect cachedRect;

    /// <summary>Lower anchor (fraction of the parent rectangle).</summary>
    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set => Set(ref anchorMinValue, value);
    }

    /// <summary>Upper anchor (fraction of the parent rectangle).</summary>
    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set => Set(ref anchorMaxValue, value);
    }

    /// <summary>The point of the own rectangle that positions, rotates and scales it.</summary>
    public Vector2 pivot
    {
        get => pivotValue;
        set => Set(ref pivotValue, value);
    }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 anchoredPosition
    {
        get => anchoredPositionValue;
        set => Set(ref anchoredPositionValue, value);
    }

    /// <summary>Size beyond the span between the anchors.</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set => Set(ref sizeDeltaValue, value);
    }

    /// <summary>Scale around the pivot.</summary>
    public Vector2 localScale
    {
        get => localScaleValue;
        set => Set(ref localScaleValue, value);
    }

    /// <summary>Rotation around the pivot in degrees, clockwise on screen.</summary>
    public float localRotation
    {
        get => localRotationValue;
        set
        {
            if (BitConverter.SingleToInt32Bits(value) != BitConverter.SingleToInt32Bits(localRotationValue))
            {
                localRotationValue = value;
                changes++;
            }
        }
    }

    /// <summary>The parent's transform, or null for a root.</summary>
    public RectTransform? parent => gameObject.parent?.transform;

    /// <summary>Number of children.</summary>
    public int childCount => gameObject.childCount;

    /// <summary>The child transform at an index.</summary>
    public RectTransform GetChild(int index) => gameObject.GetChild(index).transform;

    /// <summary>A descendant by a path of child names, inactive ones included.</summary>
    public RectTransform? Find(string childPath) => gameObject.Find(childPath)?.transform;

    /// <summary>Moves under another transform (a root when null).</summary>
    public void SetParent(RectTransform? newParent, bool worldPositionStays = false) =>
        gameObject.SetParent(newParent?.gameObject, worldPositionStays);

    /// <summary>Moves to the end of the siblings (drawn on top of them).</summary>
    public void SetAsLastSibling() => gameObject.SetAsLastSibling();

    /// <summary>Moves to the start of the siblings.</summary>
    public void SetAsFirstSibling() => gameObject.SetAsFirstSibling();

    /// <summary>The rectangle's size in the parent's units.</summary>
    public Vector2 size
    {
        get => ParentRect().size * (anchorMax - anchorMin) + sizeDelta;
        set => sizeDelta = value - ParentRect().size * (anchorMax - anchorMin);
    }

    /// <summary>The own rectangle relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            LocalToCanvas(out var own);
            return own;
        }
    }

    /// <summary>The pivot's position in the parent's space (whose origin is the parent's pivot).</summary>
    public Vector2 localPosition
    {
        get => LocalPositionIn(ParentRect());
        set => anchoredPosition += value - localPosition;
    }

    /// <summary>The pivot's position on the canvas.</summary>
    public Vector2 position
    {
        get => Vector2.Transform(Vector2.Zero, LocalToCanvas());
        set
        {
            var parentMatrix = ParentToCanvas(out var parentRect);
            if (Matrix3x2.Invert(parentMatrix, out var inverse))
            {
                anchoredPosition += Vector2.Transform(value, inverse) - LocalPositionIn(parentRect);
            }
        }
    }

    /// <summary>The rotation on the canvas in degrees, parents included.</summary>
    public float rotation => localRotation + (gameObject.parent?.transform.rotation ?? 0f);

    /// <summary>The scale on the canvas, parents included.</summary>
    public Vector2 lossyScale => localScale * (gameObject.parent?.transform.lossyScale ?? Vector2.One);

    /// <summary>Sets both anchors and the pivot to the same point of the parent, keeping size and offset.</summary>
    public void SetAnchor(Vector2 anchorAndPivot)
    {
        var s = size;
        anchorMin = anchorAndPivot;
        anchorMax = anchorAndPivot;
        pivot = anchorAndPivot;
        sizeDelta = s;
    }

    /// <summary>Places the rectangle at a fixed point of the parent with a fixed size.</summary>
    public void Place(Vector2 anchorAndPivot, Vector2 offset, Vector2 rectSize)
    {
        anchorMin = anchorAndPivot;
        anchorMax = anchorAndPivot;
        pivot = anchorAndPivot;
        anchoredPosition = offset;
        sizeDelta = rectSize;
    }

    /// <summary>Makes the rectangle fill the parent, less a margin on every side.</summary>
    public void Stretch(float margin = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2f * margin, -2f * margin);
    }

    /// <summary>The matrix from this object's space (origin at its pivot) to the canvas.</summary>
    public Matrix3x2 LocalToCanvas() => LocalToCanvas(out _);

    // One walk up the parents gives each level its parent's rectangle on the way back down, where
    // asking every level for its position would measure the parents again at every level; a level
    // whose inputs are all as they were gives what it worked out last.
    private Matrix3x2 LocalToCanvas(out Rect ownRect)
    {
        var p = gameObject.parent?.transform;
        Matrix3x2 parentMatrix;
        Rect parentRect;
        if (p is null)
        {
            var canvas = World.Display.canvasSize;
            if (cachedChanges == changes && cachedParent is null && cachedCanvas == canvas)
            {
                ownRect = cachedRect;
                return cachedMatrix;
            }
            parentMatrix = Matrix3x2.Identity;
            parentRect = new Rect(0f, 0f, canvas.X, canvas.Y);
            cachedCanvas = canvas;
        }
        else
        {
            parentMatrix = p.LocalToCanvas(out parentRect);
            if (cachedChanges == changes && ReferenceEquals(cachedParent, p) && cachedParentStamp == p.stamp)
            {
                ownRect = cachedRect;
                return cachedMatrix;
            }
        }
        ownRect = RectIn(parentRect);
        // Nearly nothing turns: an unturned object skips the sine and cosine, with the very
        // matrix the rotation would have made.
        var rotation = localRotation == 0f ? Matrix3x2.Identity : Matrix3x2.CreateRotation(localRotation * (MathF.PI / 180f));
        var local = Matrix3x2.CreateScale(localScale)
            * rotation
            * Matrix3x2.CreateTranslation(LocalPositionIn(parentRect));
        var matrix = p is null ? local : local * parentMatrix;
        cachedChanges = changes;
        cachedParent = p;
        cachedParentStamp = p?.stamp ?? 0;
        cachedMatrix = matrix;
        cachedRect = ownRect;
        stamp++;
        return matrix;
    }

    // The parent's matrix (identity for a root) and its rectangle (the canvas for a root).
    private Matrix3x2 ParentToCanvas(out Rect parentRect)
    {
        var p = gameObject.parent;
        if (p is null)
        {
            parentRect = CanvasRect();
            return Matrix3x2.Identity;
        }
        return p.transform.LocalToCanvas(out parentRect);
    }

    private Vector2 LocalPositionIn(Rect parentRect)
    {
        var min = parentRect.position + parentRect.size * anchorMin;
        var max = parentRect.position + parentRect.size * anchorMax;
        return Vector2.Lerp(min, max, pivot) + anchoredPosition;
    }

    private Rect RectIn(Rect parentRect)
    {
        var s = parentRect.size * (anchorMax - anchorMin) + sizeDelta;
        return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
    }

    /// <summary>The four corners on the canvas: top-left, top-right, bottom-right, bottom-left.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }
        var m = LocalToCanvas();
        var r = rect;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
    }

    /// <summary>The axis-aligned bounds on the canvas.</summary>
    public Rect GetWorldRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetWorldCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>True when a canvas point lies inside the (possibly rotated) rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(LocalToCanvas(), out var inverse))
        {
            return false;
        }
        return rect.Contains(Vector2.Transform(canvasPoint, inverse));
    }

    private Rect ParentRect()
    {
        var p = gameObject.parent;
        return p is not null ? p.transform.rect : CanvasRect();
    }

    // The very same bits: setting what is there already keeps what was worked out from it.
    private static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (!Same(value, field))
        {
            field = value;
            changes++;
        }
    }

    private Rect CanvasRect()
    {
        var canvas = World.Display.canvasSize;
        return new Rect(0f, 0f, canvas.X, canvas.Y);
    }
}
