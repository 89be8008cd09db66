/*
 * Derives edges and centre from the top-left corner and size, with y downwards.
 */
namespace Dicewyn.Art;

/// <summary>An axis-aligned rectangle in pixels.</summary>
public readonly record struct RectF(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;
    public float CentreX => X + W / 2;
    public float CentreY => Y + H / 2;

    public static RectF Around(float cx, float cy, float halfW, float halfH) => new(cx - halfW, cy - halfH, halfW * 2, halfH * 2);

    /// <summary>
    /// Each edge moves by d, so width and height change by twice that; a negative d shrinks.
    /// </summary>
    public RectF Inflate(float d) => new(X - d, Y - d, W + 2 * d, H + 2 * d);
}
