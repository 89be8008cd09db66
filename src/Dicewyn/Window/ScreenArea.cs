/*
 * Integer rectangle arithmetic for screen regions: Around turns float bounds into whole pixels,
 * and the other methods test or combine areas. Right and Bottom are exclusive, so areas that only
 * touch do not overlap.
 */
namespace Dicewyn.Window;

/// <summary>A rectangle of whole screen pixels; y grows downwards.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public long Pixels => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>The smallest area of whole pixels that holds every point from (left, top) to (right, bottom), widened by <paramref name="pad"/>.</summary>
    public static ScreenArea Around(float left, float top, float right, float bottom, int pad)
    {
        // The test is negated because comparisons with NaN are false, which brings NaN bounds here
        // too.
        if (!(right >= left && bottom >= top))
        {
            return default; // NaN or inverted
        }
        // The clamps let a span infinite both ways keep a width that fits an int. From 1.2 to 3.5
        // with pad 1, x is 0, r is 5 and the width 5.
        var x = (int)MathF.Floor(MathF.Max(left, int.MinValue / 4)) - pad;
        var y = (int)MathF.Floor(MathF.Max(top, int.MinValue / 4)) - pad;
        var r = (int)MathF.Ceiling(MathF.Min(right, int.MaxValue / 4)) + pad;
        var b = (int)MathF.Ceiling(MathF.Min(bottom, int.MaxValue / 4)) + pad;
        return new ScreenArea(x, y, r - x, b - y);
    }

    public bool Overlaps(ScreenArea other) =>
        !IsEmpty && !other.IsEmpty && X < other.Right && other.X < Right && Y < other.Bottom && other.Y < Bottom;

    public ScreenArea Intersect(ScreenArea other)
    {
        var x = Math.Max(X, other.X);
        var y = Math.Max(Y, other.Y);
        var r = Math.Min(Right, other.Right);
        var b = Math.Min(Bottom, other.Bottom);
        return r <= x || b <= y ? default : new ScreenArea(x, y, r - x, b - y);
    }

    public ScreenArea Union(ScreenArea other)
    {
        // An empty area is passed over, so its position cannot stretch the result.
        if (IsEmpty)
        {
            return other;
        }
        if (other.IsEmpty)
        {
            return this;
        }
        var x = Math.Min(X, other.X);
        var y = Math.Min(Y, other.Y);
        return new ScreenArea(x, y, Math.Max(Right, other.Right) - x, Math.Max(Bottom, other.Bottom) - y);
    }
}
