namespace Dicewyn.Engine;

/// <summary>Frame time of the current world. Game time (<see cref="time"/>) follows <see cref="timeScale"/>.</summary>
public static class Time
{
    /// <summary>Seconds of game time the current frame covers.</summary>
    public static float deltaTime => World.Current.FrameTime.deltaTime;

    /// <summary>Seconds of real (host) time the current frame covers, whatever the time scale.</summary>
    public static float unscaledDeltaTime => World.Current.FrameTime.unscaledDeltaTime;

    /// <summary>Game time since the world started.</summary>
    public static float time => (float)World.Current.FrameTime.time;

    /// <summary>Game time since the world started, at full precision.</summary>
    public static double timeAsDouble => World.Current.FrameTime.time;

    /// <summary>Host time since the world started, whatever the time scale.</summary>
    public static float unscaledTime => (float)World.Current.FrameTime.unscaledTime;

    /// <summary>Frames run so far.</summary>
    public static int frameCount => World.Current.FrameTime.frameCount;

    /// <summary>Seconds since the host started, from the host's clock (virtual in the headless host).</summary>
    public static float realtimeSinceStartup => (float)World.Current.Services.Clock.RealtimeSinceStartup;

    /// <summary>How fast game time runs: 1 normal, 0 frozen.</summary>
    public static float timeScale
    {
        get => World.Current.FrameTime.timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "The time scale cannot be negative.");
            }
            World.Current.FrameTime.timeScale = value;
        }
    }

    /// <summary>The longest frame the window host lets game time take (a stall becomes a slow frame).</summary>
    public static float maximumDeltaTime
    {
        get => World.Current.FrameTime.maximumDeltaTime;
        set => World.Current.FrameTime.maximumDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }
}
