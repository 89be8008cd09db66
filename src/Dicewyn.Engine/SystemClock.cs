using System.Diagnostics;

namespace Dicewyn.Engine;

/// <summary>The real clock, used by the window host.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    /// <inheritdoc />
    public DateTime UtcNow => DateTime.UtcNow;

    /// <inheritdoc />
    public double RealtimeSinceStartup => watch.Elapsed.TotalSeconds;
}
