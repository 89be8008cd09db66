namespace Dicewyn.Engine.Animation;

/// <summary>
/// An animation defined in code: a length, keyed values of objects, and events at given times
/// (a method called by name on the animator's object, or an action). Build it once and add it
/// to an <see cref="Animator"/> as a state.
/// </summary>
public sealed class AnimationClip
{
    internal readonly List<AnimationTrack> tracks = [];
    internal readonly List<(float Time, string? Method, Action? Action)> events = [];

    /// <summary>A clip of <paramref name="length"/> seconds.</summary>
    public AnimationClip(float length, bool loop = false)
    {
        if (!(length > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(length), "A clip must last longer than zero seconds.");
        }
        length_ = length;
        this.loop = loop;
    }

    private readonly float length_;

    /// <summary>Seconds from start to end.</summary>
    public float length => length_;

    /// <summary>Whether the clip starts over at its end instead of ending.</summary>
    public bool loop { get; }

    /// <summary>Keys a numeric property; values between keys are linear.</summary>
    /// <param name="path">Child path below the animator's object, or null for the object itself.</param>
    /// <param name="property">The property.</param>
    /// <param name="keys">Times and values, in time order.</param>
    public AnimationClip Keys(string? path, AnimatedProperty property, params (float time, float value)[] keys)
    {
        var track = NewTrack(keys.Length, new AnimationTrack(path, property, false, false));
        foreach (var key in keys)
        {
            track.Floats.Add((key.time, key.value));
        }
        return this;
    }

    /// <summary>Keys the picture of an image; each key holds until the next.</summary>
    public AnimationClip SpriteKeys(string? path, params (float time, string? sprite)[] keys)
    {
        var track = NewTrack(keys.Length, new AnimationTrack(path, null, true, false));
        foreach (var key in keys)
        {
            track.Sprites.Add((key.time, key.sprite));
        }
        return this;
    }

    /// <summary>Keys whether an object is active; each key holds until the next.</summary>
    public AnimationClip ActiveKeys(string path, params (float time, bool active)[] keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        var track = NewTrack(keys.Length, new AnimationTrack(path, null, false, true));
        foreach (var key in keys)
        {
            track.Actives.Add((key.time, key.active));
        }
        return this;
    }

    /// <summary>Calls the parameterless method of that name on the animator's object when the time is reached.</summary>
    public AnimationClip Event(float time, string methodName)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        events.Add((Math.Clamp(time, 0f, length_), methodName, null));
        events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>Runs an action when the time is reached.</summary>
    public AnimationClip Event(float time, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        events.Add((Math.Clamp(time, 0f, length_), null, action));
        events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    private AnimationTrack NewTrack(int keyCount, AnimationTrack track)
    {
        if (keyCount == 0)
        {
            throw new ArgumentException("A track needs at least one key.");
        }
        tracks.Add(track);
        return track;
    }
}
