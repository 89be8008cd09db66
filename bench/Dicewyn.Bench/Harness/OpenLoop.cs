using System.Diagnostics;

namespace Dicewyn.Bench.Harness;

/// <summary>
/// Sends at a fixed rate whatever the answers do (open loop), from a thread that keeps the schedule to
/// the microsecond. Latency runs from the moment a request was due, so neither a stalled server nor a
/// sender that fell behind can hide a queue; nothing is skipped, and a request sent more than
/// <see cref="LateAfter"/> after it was due is counted late.
/// </summary>
public static class OpenLoop
{
    public static readonly TimeSpan LateAfter = TimeSpan.FromMilliseconds(1);

    /// <param name="answered">Told each request's number and latency as it is answered well, for scenarios that look at when the slow ones were due.</param>
    public static async Task<OpenLoopResult> RunAsync(double rate, TimeSpan duration, Func<int, Task<bool>> send,
        LatencyRecorder? latencies, string label, CancellationToken cancel, Action<int, TimeSpan>? answered = null)
    {
        var total = (int)(rate * duration.TotalSeconds);
        var inFlight = new List<Task>(total);
        var failed = 0;
        var late = 0;
        var clock = Stopwatch.StartNew();
        var sender = new Thread(() =>
        {
            var nextReport = 1.0;
            for (var i = 0; i < total && !cancel.IsCancellationRequested; i++)
            {
                var due = TimeSpan.FromSeconds(i / rate);
                while (clock.Elapsed < due)
                {
                    Thread.SpinWait(20);
                }

                if (clock.Elapsed - due > LateAfter)
                {
                    late++;
                }

                inFlight.Add(Measure(i, due));
                if (clock.Elapsed.TotalSeconds >= nextReport)
                {
                    Console.WriteLine($"{label}: {nextReport:0}s sent={i + 1} answered={latencies?.Count ?? 0} failed={Volatile.Read(ref failed)} late={late}");
                    nextReport += 1;
                }
            }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.AboveNormal,
        };
        sender.Start();
        await Task.Run(sender.Join, CancellationToken.None);
        await Task.WhenAll(inFlight);

        // Every answer counted arrived between the first due time and now, so this is the divisor.
        return new OpenLoopResult(total, inFlight.Count, inFlight.Count - failed, failed, late, clock.Elapsed);

        async Task Measure(int n, TimeSpan due)
        {
            bool ok;
            try
            {
                ok = await send(n);
            }
            catch (HttpRequestException)
            {
                ok = false;
            }
            catch (TaskCanceledException)
            {
                ok = false;
            }

            if (ok)
            {
                var latency = clock.Elapsed - due;
                latencies?.Add(latency);
                answered?.Invoke(n, latency);
            }
            else
            {
                Interlocked.Increment(ref failed);
            }
        }
    }
}

/// <summary>What an open-loop run did: requests asked for, sent, answered well, failed, sent late, and the time from the first due to the last answer.</summary>
public sealed record OpenLoopResult(int Asked, int Sent, int Answered, int Failed, int Late, TimeSpan Window)
{
    public double PerSecond => Answered / Window.TotalSeconds;

    /// <summary>True when every request asked for went out and was answered well, at about the rate asked; else says why.</summary>
    public bool RanAsAsked(string label, double rate) => AsAsked.Check(label, rate, PerSecond, Asked - Sent, Failed);
}
