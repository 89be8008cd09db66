using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Dicewyn.Bench.Harness;

/// <summary>
/// The fixed schedule of <see cref="PacedSchedule"/> (send n due at start + n / rate, to lane n mod lanes) kept
/// by several threads, each owning every threads-th lane and sending only to its own: one thread making a
/// loopback send every few microseconds could not keep up with hundreds of thousands a second, and a lane's
/// sends stay in order on one thread. A thread sleeps, below a millisecond, until its next send is due and then
/// makes every send that is due, each told its own due time. Nothing is skipped; a send made more than
/// <see cref="OpenLoop.LateAfter"/> after it was due counts late.
/// </summary>
public static class ShardedSchedule
{
    // Shorter sleeps wake a thread more often than it has sends to make; the slack is part of every latency.
    private static readonly long ShortestSleepTicks = TimeSpan.FromMicroseconds(100).Ticks;

    /// <param name="send">Told the lane and the clock's ticks when the send was due.</param>
    public static async Task<ScheduleResult> RunAsync(double rate, TimeSpan length, int lanes, int threads, Stopwatch clock, CancellationToken cancel, Action<int, long> send)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(send);
        threads = Math.Clamp(threads, 1, lanes);
        var total = (long)(rate * length.TotalSeconds);
        var start = clock.Elapsed.Ticks;
        var shares = new Share[threads];
        var workers = new Thread[threads];
        for (var k = 0; k < threads; k++)
        {
            var share = shares[k] = new Share([.. Enumerable.Range(0, lanes).Where(l => l % threads == k)]);
            workers[k] = new Thread(() => share.Run(start, rate, total, lanes, clock, cancel, send)) { IsBackground = true, Name = $"sender {k}" };
        }

        foreach (var worker in workers)
        {
            worker.Start();
        }

        await Task.Run(() => Array.ForEach(workers, w => w.Join()), CancellationToken.None);
        var sent = shares.Sum(s => s.Sent);
        return new ScheduleResult(sent, shares.Sum(s => s.Late), TimeSpan.FromTicks(shares.Sum(s => s.BusyTicks)), threads);
    }

    /// <summary>One thread's lanes, walked in the order of the whole schedule: cycle by cycle, lane by lane.</summary>
    private sealed class Share(int[] lanes)
    {
        public long Sent { get; private set; }

        public long Late { get; private set; }

        public long BusyTicks { get; private set; }

        public void Run(long start, double rate, long total, int laneCount, Stopwatch clock, CancellationToken cancel, Action<int, long> send)
        {
            var lateTicks = OpenLoop.LateAfter.Ticks;
            var ticksPerSend = TimeSpan.TicksPerSecond / rate;
            var awake = clock.Elapsed.Ticks;
            var at = 0;
            for (long cycle = 0; !cancel.IsCancellationRequested;)
            {
                var n = (cycle * laneCount) + lanes[at];
                if (n >= total)
                {
                    break;
                }

                var due = start + (long)(n * ticksPerSend);
                var now = clock.Elapsed.Ticks;
                if (now < due)
                {
                    BusyTicks += now - awake;
                    Pause(Math.Max(due - now, ShortestSleepTicks));
                    awake = clock.Elapsed.Ticks;
                    continue;
                }

                if (now - due > lateTicks)
                {
                    Late++;
                }

                send(lanes[at], due);
                Sent++;
                if (++at == lanes.Length)
                {
                    at = 0;
                    cycle++;
                }
            }

            BusyTicks += clock.Elapsed.Ticks - awake;
        }
    }

    private static void Pause(long ticks)
    {
        if (OperatingSystem.IsLinux())
        {
            var span = new TimeSpec { Seconds = ticks / TimeSpan.TicksPerSecond, Nanoseconds = ticks % TimeSpan.TicksPerSecond * 100 };
            _ = NanoSleep(ref span, IntPtr.Zero);
        }
        else
        {
            Thread.Sleep(TimeSpan.FromTicks(Math.Max(ticks, TimeSpan.TicksPerMillisecond)));
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "nanosleep", SetLastError = true)]
    private static extern int NanoSleep(ref TimeSpec duration, IntPtr remaining);
}

/// <summary>What a schedule did: sends made, how many late, the senders' time spent sending (sleeps left out), and by how many threads.</summary>
public sealed record ScheduleResult(long Sent, long Late, TimeSpan Busy, int Threads)
{
    public double MicrosPerSend => Sent == 0 ? 0 : Busy.TotalMicroseconds / Sent;
}
