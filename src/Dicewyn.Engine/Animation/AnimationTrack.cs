using System.Runtime.InteropServices;

namespace Dicewyn.Engine.Animation;

/// <summary>Keyed values of one property of one object (the animator's own or a child by path).</summary>
internal sealed class AnimationTrack
{
    public AnimationTrack(string? path, AnimatedProperty? property, bool sprites, bool active)
    {
        Path = path;
        Property = property;
        IsSprite = sprites;
        IsActive = active;
    }

    public string? Path { get; }

    public AnimatedProperty? Property { get; }

    public bool IsSprite { get; }

    public bool IsActive { get; }

    public List<(float Time, float Value)> Floats { get; } = [];

    public List<(float Time, string? Sprite)> Sprites { get; } = [];

    public List<(float Time, bool Active)> Actives { get; } = [];

    public float Evaluate(float t)
    {
        var keys = Floats;
        if (t <= keys[0].Time)
        {
            return keys[0].Value;
        }
        for (var i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].Time)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                return t1 <= t0 ? v1 : v0 + (v1 - v0) * ((t - t0) / (t1 - t0));
            }
        }
        return keys[^1].Value;
    }

    public static T Step<T>(List<(float Time, T Value)> keys, float t)
    {
        // Over the list's own storage: the roll's picture steps through its keys every frame it runs.
        var span = CollectionsMarshal.AsSpan(keys);
        var value = keys[0].Value;
        for (var i = 0; i < span.Length && !(span[i].Time > t); i++)
        {
            value = span[i].Value;
        }
        return value;
    }
}
