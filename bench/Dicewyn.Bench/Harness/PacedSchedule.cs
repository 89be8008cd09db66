using System.Diagnostics;

namespace Dicewyn.Bench.Harness;

/// <summary>
/// Sends on a fixed schedule from one thread of its own. It sleeps between batches, about a millisecond
/// apart, rather than spinning: a spinning sender fights the receiving threads for the same cores and
/// loses whole time slices. Every send is told the time it was due; none is skipped, and one made more
/// than <see cref="OpenLoop.LateAfter"/> after that counts late.
/// </summary>
public static class PacedSchedule
{
    /// <param name="send">Told the send's number and the clock's ticks when it was due.</param>
    public static Task<(long Sent, long Late)> Run(double rate, TimeSpan length, Stopwatch clock, CancellationToken cancel, Action<long, long> send)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(send);
        var done = new TaskCompletionSource<(long, long)>();
        var thread = new Thread(() =>
        {
            var start = clock.Elapsed.Ticks;
            var total = (long)(rate * length.TotalSeconds);
            var lateTicks = OpenLoop.LateAfter.Ticks;
            long late = 0;
            long next = 0;
            while (next < total && !cancel.IsCancellationRequested)
            {
                var now = clock.Elapsed.Ticks;
                var dueCount = (long)Math.Min(total, Math.Floor((now - start) * rate / TimeSpan.TicksPerSecond) + 1);
                for (; next < dueCount; next++)
                {
                    var due = start + (long)(next * TimeSpan.TicksPerSecond / rate);
                    if (clock.Elapsed.Ticks - due > lateTicks)
                    {
                        late++;
                    }

                    send(next, due);
                }

                Thread.Sleep(1);
            }

            done.SetResult((next, late));
        })
        {
            IsBackground = true,
        };
        thread.Start();
        return done.Task;
    }
}
