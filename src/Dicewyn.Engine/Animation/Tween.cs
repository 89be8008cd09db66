using System.Numerics;

namespace Dicewyn.Engine.Animation;

/// <summary>
/// Moves a 2-D value from one point to another over a time, linearly, calling
/// <see cref="OnUpdate"/> every frame with the value and <see cref="OnComplete"/> once at the end
/// (after a last update with the end value). Tweens that end in the same frame complete in order
/// of their end time, then of their creation. A tween tied to an object stops when it is destroyed.
/// </summary>
public sealed class Tween
{
    private Action<Vector2>? update;
    private Action? complete;

    internal Tween(World world, GameObject? owner, Vector2 from, Vector2 to, float duration)
    {
        World = world;
        Owner = owner;
        From = from;
        To = to;
        Duration = Math.Max(0f, duration);
        CreatedAt = world.FrameTime.time;
        Sequence = world.Tweens.NextSequence();
    }

    /// <summary>The world the tween runs in.</summary>
    public World World { get; }

    /// <summary>The object the tween belongs to, or null.</summary>
    public GameObject? Owner { get; }

    /// <summary>The start value.</summary>
    public Vector2 From { get; }

    /// <summary>The end value.</summary>
    public Vector2 To { get; }

    /// <summary>Seconds of game time from start to end.</summary>
    public float Duration { get; }

    /// <summary>Seconds of game time before the tween starts.</summary>
    public float Delay { get; private set; }

    /// <summary>True once the tween has completed or been cancelled.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when the tween was cancelled.</summary>
    public bool IsCancelled { get; private set; }

    internal double CreatedAt { get; }

    internal long Sequence { get; }

    internal double StartTime => CreatedAt + Delay;

    internal double EndTime => StartTime + Duration;

    /// <summary>Starts a tween of a value from <paramref name="from"/> to <paramref name="to"/> in the current world.</summary>
    public static Tween Move(GameObject? owner, Vector2 from, Vector2 to, float seconds)
    {
        var world = owner?.World ?? World.Current;
        var tween = new Tween(world, owner, from, to, seconds);
        world.Tweens.Add(tween);
        return tween;
    }

    /// <summary>Moves a transform's canvas position from where it is to <paramref name="to"/>.</summary>
    public static Tween MoveTo(RectTransform target, Vector2 to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Move(target.gameObject, target.position, to, seconds).OnUpdate(p => target.position = p);
    }

    /// <summary>Cancels every tween of an object.</summary>
    public static void CancelAll(GameObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        owner.World.Tweens.CancelAll(owner);
    }

    /// <summary>True while the object has a tween that has not ended.</summary>
    public static bool IsTweening(GameObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return owner.World.Tweens.IsTweening(owner);
    }

    /// <summary>Waits this many seconds of game time before starting.</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Called every frame with the current value.</summary>
    public Tween OnUpdate(Action<Vector2> onUpdate)
    {
        update += onUpdate;
        return this;
    }

    /// <summary>Called once when the tween reaches its end.</summary>
    public Tween OnComplete(Action onComplete)
    {
        complete += onComplete;
        return this;
    }

    /// <summary>Stops the tween; no more callbacks run, not even a completion due in this frame.</summary>
    public void Cancel()
    {
        IsCancelled = true;
        IsDone = true;
    }

    /// <summary>The value at a game time.</summary>
    public Vector2 ValueAt(double time)
    {
        if (Duration <= 0f)
        {
            return time >= StartTime ? To : From;
        }
        var progress = (float)Math.Clamp((time - StartTime) / Duration, 0.0, 1.0);
        return Vector2.Lerp(From, To, progress);
    }

    internal void RaiseUpdate(Vector2 value) => update?.Invoke(value);

    internal void RaiseComplete() => complete?.Invoke();
}
