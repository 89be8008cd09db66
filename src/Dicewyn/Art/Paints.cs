namespace Dicewyn.Art;

/// <summary>Solid fills and gradients.</summary>
public static class Paints
{
    public static Paint Solid(Rgba c) => (_, _) => c;

    /// <summary>Vertical gradient from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static Paint Vertical(Rgba top, Rgba bottom, float y0, float y1) =>
        (_, y) => top.Lerp(bottom, Math.Clamp((y - y0) / (y1 - y0), 0f, 1f));

    /// <summary>Radial gradient from the centre colour to the edge colour at radius r.</summary>
    public static Paint Radial(Rgba centre, Rgba edge, float cx, float cy, float r) =>
        (x, y) => centre.Lerp(edge, Math.Clamp(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r, 0f, 1f));
}
