namespace Dicewyn.Bench.Harness;

/// <summary>Latencies in microseconds from many threads; percentiles at the end.</summary>
public sealed class LatencyRecorder
{
    private readonly Lock gate = new();
    private readonly List<long> micros;

    /// <summary>Room for <paramref name="expected"/> samples up front, so recording never copies the list mid-run.</summary>
    public LatencyRecorder(int expected = 1 << 16)
    {
        micros = new List<long>(expected);
    }

    public int Count
    {
        get
        {
            lock (gate)
            {
                return micros.Count;
            }
        }
    }

    public void Add(TimeSpan latency)
    {
        lock (gate)
        {
            micros.Add((long)(latency.Ticks / 10.0));
        }
    }

    /// <summary>The latency below which <paramref name="fraction"/> of the samples lie, in milliseconds.</summary>
    public double PercentileMs(double fraction)
    {
        lock (gate)
        {
            if (micros.Count == 0)
            {
                return double.NaN;
            }
            var sorted = micros.Order().ToArray();
            var index = Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1);
            return sorted[index] / 1000.0;
        }
    }
}
