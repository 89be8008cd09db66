namespace Dicewyn.Engine.Hosting;

/// <summary>How a headless host runs its worlds.</summary>
public sealed class HeadlessOptions
{
    /// <summary>The longest frame, in seconds, so that per-frame logic (a turn clock) still sees frames as in the window.</summary>
    public double MaxFrameTime { get; init; } = 0.1;

    /// <summary>Always follow real time, never jump (for runs that talk to something that has no way to mark outside work).</summary>
    public bool FollowRealTime { get; init; }

    /// <summary>
    /// After every frame, run what only shapes the picture (<c>BeforeDraw</c>), as the window does
    /// before it draws, so that tests see each frame as it would be shown. A run that never looks
    /// at the picture (the simulator) turns it off; the game plays the same either way, and its
    /// worlds are not drawn (<see cref="World.IsDrawn"/>), so views leave out what only shows.
    /// </summary>
    public bool PrepareDrawing { get; init; } = true;

    /// <summary>Fail the step with the error when an entry point, routine or callback throws.</summary>
    public bool ThrowOnError { get; init; } = true;

    /// <summary>
    /// How long the clock keeps following real time after the last outside work ended, so that a
    /// message the server pushes to another client right after a reply is not jumped past.
    /// </summary>
    public TimeSpan RealTimeGrace { get; init; } = TimeSpan.FromMilliseconds(100);

    /// <summary>Sleep between frames while following real time.</summary>
    public TimeSpan RealTimeSleep { get; init; } = TimeSpan.FromMilliseconds(1);

    /// <summary>The most real time a single <see cref="HeadlessHost.RunFor"/> or <see cref="HeadlessHost.RunUntil"/> may take before it fails, so no test hangs.</summary>
    public TimeSpan RealTimeLimit { get; init; } = TimeSpan.FromSeconds(120);

    /// <summary>Wall time at which the virtual clock starts; now when null.</summary>
    public DateTime? StartTime { get; init; }
}
