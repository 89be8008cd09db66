using System.Diagnostics;

namespace Dicewyn.Bench.Harness;

/// <summary>
/// Sends at a fixed rate whatever the answers do (open loop), from a thread that keeps the schedule to
/// the microsecond. Latency runs from the moment a request was due, so a stalled server cannot hide its
/// queue by slowing the sender.
/// </summary>
public static class OpenLoop
{
    public static async Task<(int Sent, int Failed, TimeSpan Elapsed)> RunAsync(double rate, TimeSpan duration, Func<int, Task<bool>> send,
        LatencyRecorder? latencies, string label, CancellationToken cancel)
    {
        var total = (int)(rate * duration.TotalSeconds);
        var inFlight = new List<Task>(total);
        var failed = 0;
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
                var n = i;
                inFlight.Add(Measure(n, due));
                if (clock.Elapsed.TotalSeconds >= nextReport)
                {
                    Console.WriteLine($"{label}: {nextReport:0}s sent={i + 1} answered={latencies?.Count ?? 0} failed={Volatile.Read(ref failed)}");
                    nextReport += 1;
                }
            }
        }) { IsBackground = true, Priority = ThreadPriority.AboveNormal };
        sender.Start();
        await Task.Run(sender.Join, CancellationToken.None);
        await Task.WhenAll(inFlight);
        return (inFlight.Count, failed, clock.Elapsed);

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
                latencies?.Add(clock.Elapsed - due);
            }
            else
            {
                Interlocked.Increment(ref failed);
            }
        }
    }
}
