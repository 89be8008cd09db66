namespace Dicewyn.Engine.Hosting;

/// <summary>The headless host's clock: it moves only when the host advances it, and every world of the host shares it.</summary>
public sealed class VirtualClock : IClock
{
    private readonly DateTime epoch;
    private double seconds;

    /// <summary>A clock whose wall time starts at <paramref name="start"/> (now when null).</summary>
    public VirtualClock(DateTime? start = null)
    {
        epoch = (start ?? DateTime.UtcNow).ToUniversalTime();
    }

    /// <inheritdoc />
    public DateTime UtcNow => epoch.AddSeconds(Volatile.Read(ref seconds));

    /// <inheritdoc />
    public double RealtimeSinceStartup => Volatile.Read(ref seconds);

    /// <summary>Moves the clock on.</summary>
    public void Advance(double delta)
    {
        if (delta > 0)
        {
            Volatile.Write(ref seconds, seconds + delta);
        }
    }
}
