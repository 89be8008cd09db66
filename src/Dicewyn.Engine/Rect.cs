using System.Globalization;
using System.Numerics;

namespace Dicewyn.Engine;

/// <summary>An axis-aligned rectangle; y grows downwards, as on screen.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    /// <summary>Left edge.</summary>
    public float xMin => x;

    /// <summary>Top edge.</summary>
    public float yMin => y;

    /// <summary>Right edge.</summary>
    public float xMax => x + width;

    /// <summary>Bottom edge.</summary>
    public float yMax => y + height;

    /// <summary>Top-left corner.</summary>
    public Vector2 position => new(x, y);

    /// <summary>Width and height.</summary>
    public Vector2 size => new(width, height);

    /// <summary>Middle point.</summary>
    public Vector2 center => new(x + width / 2f, y + height / 2f);

    /// <summary>True when the point lies inside (edges included).</summary>
    public bool Contains(Vector2 point) =>
        point.X >= x && point.X <= x + width && point.Y >= y && point.Y <= y + height;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public Rect Intersect(Rect other)
    {
        var left = Math.Max(xMin, other.xMin);
        var top = Math.Max(yMin, other.yMin);
        var right = Math.Min(xMax, other.xMax);
        var bottom = Math.Min(yMax, other.yMax);
        return right <= left || bottom <= top ? new Rect(left, top, 0, 0) : new Rect(left, top, right - left, bottom - top);
    }

    /// <inheritdoc />
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Rect({x:0.##}, {y:0.##}, {width:0.##} x {height:0.##})");
}
