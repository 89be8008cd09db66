namespace Dicewyn.Bench.Harness;

/// <summary>
/// Latencies in microseconds from many threads; percentiles at the end. Each recording thread writes its own
/// blocks of samples, so at hundreds of thousands of samples a second the receiving threads never wait on
/// one another, and a block, once full, is kept rather than copied into a larger one mid-run.
/// </summary>
public sealed class LatencyRecorder
{
    private const int BlockSamples = 1 << 14;

    private readonly ThreadLocal<Shard> shards = new(() => new Shard(), trackAllValues: true);

    /// <param name="expected">Kept for callers that know their count; blocks make room as samples come.</param>
    public LatencyRecorder(int expected = 1 << 16)
    {
        _ = expected;
    }

    public int Count => shards.Values.Sum(s => s.Count);

    public void Add(TimeSpan latency) => shards.Value!.Add((long)(latency.Ticks / 10.0));

    /// <summary>The latency below which <paramref name="fraction"/> of the samples lie, in milliseconds.</summary>
    public double PercentileMs(double fraction)
    {
        var sorted = shards.Values.SelectMany(s => s.Samples()).Order().ToArray();
        if (sorted.Length == 0)
        {
            return double.NaN;
        }

        var index = Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index] / 1000.0;
    }

    /// <summary>One thread's samples. Its lock is only ever contended by a reader, so recording never waits on another recorder.</summary>
    private sealed class Shard
    {
        private readonly Lock gate = new();
        private readonly List<long[]> full = [];
        private long[] current = new long[BlockSamples];
        private int used;
        private int count;

        public int Count => Volatile.Read(ref count);

        public void Add(long micros)
        {
            lock (gate)
            {
                if (used == current.Length)
                {
                    full.Add(current);
                    current = new long[BlockSamples];
                    used = 0;
                }

                current[used++] = micros;
                Volatile.Write(ref count, count + 1);
            }
        }

        /// <summary>A copy, so that an answer arriving late cannot change what is being sorted.</summary>
        public long[] Samples()
        {
            lock (gate)
            {
                return [.. full.SelectMany(b => b), .. current.AsSpan(0, used)];
            }
        }
    }
}
