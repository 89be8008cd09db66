using System.Numerics;

namespace Dicewyn.Engine.Device;

/// <summary>A short, fading shake of the whole view that stands in for vibration on the desktop.</summary>
internal sealed class ViewShake
{
    public const double Duration = 0.3;
    public const float Amplitude = 6f;
    private double startedAt = double.NegativeInfinity;

    public int Count { get; private set; }

    public void Start(double now)
    {
        startedAt = now;
        Count++;
    }

    /// <summary>The view offset in pixels at a host time.</summary>
    public Vector2 Offset(double now)
    {
        var t = now - startedAt;
        if (t < 0 || t >= Duration)
        {
            return Vector2.Zero;
        }
        var fade = (float)(1 - t / Duration);
        var phase = (float)(t * 90.0);
        return new Vector2(MathF.Sin(phase) * Amplitude * fade, MathF.Cos(phase * 1.3f) * Amplitude * 0.5f * fade);
    }
}
