/*
 * Play picks a clip, finds the object of each track, writes the values for time zero and enters
 * the animator in World.Animators. Each later Advance adds the scaled frame time to stateTime,
 * writes the values through Apply and then fires the events passed since the previous frame.
 * NextDue works from the same stateTime and clip to tell when something will next happen. Events
 * and StateFinished run foreign code that may call Play or Stop, so the fields are checked again
 * after such calls.
 */
using System.Numerics;
using Dicewyn.Engine.UI;

namespace Dicewyn.Engine.Animation;

/// <summary>
/// Plays animation states by name. States are clips added in code; <see cref="Play"/> starts a
/// state from its beginning. A state that does not loop ends after its length: its events up to
/// the end run, then <see cref="StateFinished"/> is raised. The animation advances only while the
/// animator is active and enabled.
/// </summary>
public sealed class Animator : Behaviour
{
    private Dictionary<string, AnimationClip> states = new(StringComparer.Ordinal);
    private AnimationClip? clip;
    /// <summary>
    /// Runs parallel to the clip's tracks, index by index; null where a path found no child.
    /// </summary>
    private GameObject?[] targets = [];
    /// <summary>
    /// Keeps growing over the cycles of a looping clip; only the time handed to Apply is wrapped.
    /// </summary>
    internal double stateTime;
    internal bool playing;
    /// <summary>
    /// True while the runner's list holds this animator, so that a second Play does not enter it
    /// twice.
    /// </summary>
    internal bool queued;

    /// <summary>The state played when the animator is first enabled, if any.</summary>
    public string? defaultState { get; set; }

    /// <summary>Playback speed; 1 is normal.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>The state now playing or last played.</summary>
    public string? currentState { get; private set; }

    /// <summary>True while a state is playing.</summary>
    public bool isPlaying => playing;

    /// <summary>Seconds into the current state.</summary>
    public float currentTime => (float)stateTime;

    /// <summary>Raised with the state's name when a state that does not loop reaches its end.</summary>
    public event Action<string>? StateFinished;

    /// <summary>Adds (or replaces) a state.</summary>
    public void AddState(string stateName, AnimationClip stateClip)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        ArgumentNullException.ThrowIfNull(stateClip);
        states[stateName] = stateClip;
    }

    /// <summary>True when a state of that name exists.</summary>
    public bool HasState(string stateName) => states.ContainsKey(stateName);

    /// <summary>Starts the state from its beginning.</summary>
    public void Play(string stateName)
    {
        if (!states.TryGetValue(stateName, out var next))
        {
            throw new ArgumentException($"Animator on '{gameObject.path}' has no state '{stateName}'.", nameof(stateName));
        }
        // Replaying the same clip reuses the objects already found. The count differs after
        // cloning, which empties the array, or when the clip has gained tracks.
        if (!ReferenceEquals(clip, next) || targets.Length != next.tracks.Count)
        {
            clip = next;
            ResolveTargets();
        }
        currentState = stateName;
        stateTime = 0;
        // Shows the starting values at once instead of at the next frame.
        Apply(0f);
        playing = true;
        fromStart = true;
        World.Animators.Add(this);
    }

    /// <summary>Stops playing, leaving the values where they are.</summary>
    public void Stop() => playing = false;

    private bool fromStart;

    internal override void OnCloned()
    {
        base.OnCloned();
        // The clone gets its own table, so states added later to one do not appear in the other;
        // the clips themselves are shared.
        states = new Dictionary<string, AnimationClip>(states, StringComparer.Ordinal);
        // The old targets belong to the source's objects. The clone is in no runner list either,
        // and a queued flag left true would make Add ignore it.
        targets = [];
        playing = false;
        queued = false;
        StateFinished = null;
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        // The default plays only if no state was ever started, so enabling the animator again does
        // not restart it.
        if (!playing && currentState is null && defaultState is not null && states.ContainsKey(defaultState))
        {
            Play(defaultState);
        }
    }

    /// <summary>Game time at which the next event or the end is due, or infinity.</summary>
    internal double NextDue(double now)
    {
        // A paused animator has nothing due, and the speed test also keeps the division below from
        // zero.
        if (!playing || clip is null || !isActiveAndEnabled || speed <= 0f)
        {
            return double.PositiveInfinity;
        }
        var local = stateTime;
        double target;
        if (clip.loop)
        {
            if (clip.events.Count == 0)
            {
                return double.PositiveInfinity;
            }
            // For a clip of 2 s with an event at 0.5 s and local 4.7, the cycle starts at 4; 4.5
            // has passed, so the event is next due at 6.5.
            var cycleStart = Math.Floor(local / clip.length) * clip.length;
            target = double.PositiveInfinity;
            foreach (var e in clip.events)
            {
                var at = cycleStart + e.Time;
                if (at <= local)
                {
                    at += clip.length;
                }
                target = Math.Min(target, at);
            }
        }
        else
        {
            target = clip.length;
            foreach (var e in clip.events)
            {
                // Events are kept sorted by time, so the first one after local is the nearest.
                if (e.Time > local)
                {
                    target = Math.Min(target, e.Time);
                    break;
                }
            }
        }
        // Clip seconds become game seconds: 0.4 s left at speed 2 is due in 0.2 s.
        return now + (target - local) / speed;
    }

    /// <summary>Moves the state on by a frame; returns false once it no longer plays.</summary>
    internal bool Advance(float deltaTime)
    {
        if (!playing || clip is null || IsDestroyed)
        {
            return false;
        }
        if (!isActiveAndEnabled)
        {
            // Stays in the runner's list with its time standing still, and goes on from there when
            // enabled.
            return true;
        }
        var before = stateTime;
        stateTime += deltaTime * speed;
        // An event may change the clip field through Play, so this frame holds on to the clip it
        // began with.
        var playingClip = clip;
        if (playingClip.loop)
        {
            Apply((float)(stateTime % playingClip.length));
            FireEvents(playingClip, before, stateTime);
            return playing;
        }
        // The small tolerance absorbs rounding in the summed frame times, which could otherwise
        // delay the end by a frame.
        var ended = stateTime + 1e-7 >= playingClip.length;
        if (ended)
        {
            stateTime = playingClip.length;
        }
        Apply((float)stateTime);
        FireEvents(playingClip, before, stateTime);
        // If an event stopped the animator or started another clip, this state's end is not
        // raised.
        if (ended && playing && ReferenceEquals(clip, playingClip))
        {
            // Cleared before the handlers run, so a handler can call Play and the return value
            // then reports the new state as playing.
            playing = false;
            try
            {
                StateFinished?.Invoke(currentState!);
            }
            catch (Exception e)
            {
                World.ReportException(e, this, "StateFinished");
            }
        }
        return playing;
    }

    /// <summary>
    /// Fires the events later than from and up to to, in time order, repeating them for each cycle
    /// a long frame crosses.
    /// </summary>
    private void FireEvents(AnimationClip playingClip, double from, double to)
    {
        if (fromStart)
        {
            // Events keyed at time zero fire in the first frame.
            from = -1e-9;
            fromStart = false;
        }
        if (playingClip.events.Count == 0)
        {
            return;
        }
        var length = playingClip.length;
        // With length 2, from 1.5 and to 4.2, cycles 0 to 2 are tried: an event at 0.5 falls at
        // 0.5, 2.5 and 4.5, and only 2.5 fires. Max keeps the slightly negative from of a fresh
        // start in cycle 0.
        var firstCycle = playingClip.loop ? Math.Floor(Math.Max(0, from) / length) : 0;
        var lastCycle = playingClip.loop ? Math.Floor(to / length) : 0;
        for (var cycle = firstCycle; cycle <= lastCycle; cycle++)
        {
            foreach (var e in playingClip.events)
            {
                var at = cycle * length + e.Time;
                if (at <= from || at > to + 1e-7)
                {
                    continue;
                }
                // Asked before each event, because the one before may have stopped the animator or
                // switched clips.
                if (!playing || !ReferenceEquals(clip, playingClip))
                {
                    return;
                }
                RunEvent(e.Method, e.Action);
            }
        }
    }

    private void RunEvent(string? method, Action? action)
    {
        if (action is not null)
        {
            // A failing action is reported and the remaining events still run.
            try
            {
                action();
            }
            catch (Exception e)
            {
                World.ReportException(e, this, "animation event");
            }
            return;
        }
        gameObject.SendMessage(method!);
    }

    /// <summary>
    /// A null or empty path means the animator's own object.
    /// </summary>
    private void ResolveTargets()
    {
        var tracks = clip!.tracks;
        targets = new GameObject?[tracks.Count];
        for (var i = 0; i < tracks.Count; i++)
        {
            var path = tracks[i].Path;
            targets[i] = string.IsNullOrEmpty(path) ? gameObject : gameObject.Find(path);
        }
    }

    private void Apply(float t)
    {
        var tracks = clip!.tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var target = targets[i];
            // The child was not found, or was destroyed after the targets were resolved; the other
            // tracks still apply.
            if (target is null || target.IsDestroyed)
            {
                continue;
            }
            var track = tracks[i];
            if (track.IsSprite)
            {
                var image = target.GetComponent<Image>();
                if (image is not null)
                {
                    image.sprite = AnimationTrack.Step(track.Sprites, t);
                }
                continue;
            }
            if (track.IsActive)
            {
                target.SetActive(AnimationTrack.Step(track.Actives, t));
                continue;
            }
            var value = track.Evaluate(t);
            var rt = target.transform;
            switch (track.Property)
            {
                case AnimatedProperty.Scale:
                    rt.localScale = new Vector2(value, value);
                    break;
                case AnimatedProperty.Rotation:
                    rt.localRotation = value;
                    break;
                case AnimatedProperty.PositionX:
                    // Only one axis is replaced, so separate X and Y tracks can drive the same
                    // object.
                    rt.anchoredPosition = rt.anchoredPosition with { X = value };
                    break;
                case AnimatedProperty.PositionY:
                    rt.anchoredPosition = rt.anchoredPosition with { Y = value };
                    break;
                case AnimatedProperty.Alpha:
                    var graphic = target.GetComponent<Graphic>();
                    if (graphic is not null)
                    {
                        graphic.color = graphic.color.WithAlpha(value);
                    }
                    break;
                case AnimatedProperty.FillAmount:
                    var filled = target.GetComponent<Image>();
                    if (filled is not null)
                    {
                        filled.fillAmount = value;
                    }
                    break;
            }
        }
    }
}
