using System.Runtime.InteropServices;
using Dicewyn.Server.Sockets;

namespace Dicewyn.Server.Hosting;

/// <summary>
/// Gives the collector's headroom back to the system once the server has gone quiet after a burst. The
/// server collector sizes its young generation for a busy relay, and with nothing left to allocate no
/// collection comes to release it: thousands of idle sockets would keep the memory of the burst that
/// opened them. One compacting collection, only while no request or socket message comes and allocation
/// has nearly stopped, so its pause never holds up live traffic.
/// </summary>
internal sealed partial class QuietTrim(ConnectionRegistry sockets, TimeProvider time, ILogger<QuietTrim> log) : BackgroundService
{
    /// <summary>How often the allocation rate is looked at.</summary>
    public static readonly TimeSpan Period = TimeSpan.FromSeconds(2);

    // Below this many bytes allocated in one period the server counts as quiet: 4,000 idle sockets
    // allocate about 50 KB a second outside rooms and 1 MB in rooms (their renewals); a relay of
    // 10,000 events a second, about 4 MB.
    private const long QuietBytes = 4L << 20;

    private long requests;

    // A trim is worth its pause only after this much was allocated since the last one.
    private const long WorthBytes = 16L << 20;

    /// <summary>Counts an HTTP request: the backend's requests are live work too.</summary>
    public void SawRequest() => Interlocked.Increment(ref requests);

    /// <summary>True when the last period was quiet and enough was allocated since the last trim to be worth one.</summary>
    public static bool ShouldTrim(bool workInPeriod, long allocatedInPeriod, long allocatedSinceTrim) =>
        !workInPeriod && allocatedInPeriod < QuietBytes && allocatedSinceTrim >= WorthBytes;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Period, time);
        var last = GC.GetTotalAllocatedBytes();
        var lastRequests = 0L;

        // The start itself allocates plenty; the first quiet moment after it is a fine time to trim.
        var trimmedAt = 0L;
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false))
            {
                var now = GC.GetTotalAllocatedBytes();
                var seen = Interlocked.Read(ref requests);
                var work = seen != lastRequests || time.NowMilliseconds() - sockets.LastMessage <= Period.TotalMilliseconds;
                lastRequests = seen;
                if (ShouldTrim(work, now - last, now - trimmedAt))
                {
                    var started = time.GetTimestamp();
                    GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                    TrimNativeHeap();
                    var after = GC.GetGCMemoryInfo(GCKind.Any);
                    LogTrimmed(log, (now - trimmedAt) >> 20, after.HeapSizeBytes >> 10, after.TotalCommittedBytes >> 10,
                        time.GetElapsedTime(started).TotalMilliseconds);
                    now = GC.GetTotalAllocatedBytes();
                    trimmedAt = now;
                }

                last = now;
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    // The C library keeps what the runtime freed (the burst's compilations, among others) in its arenas
    // as well; glibc hands it back on request, other C libraries have no such call.
    private static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    [LoggerMessage(Level = LogLevel.Information,
        Message = "Quiet after {AllocatedMb} MB allocated: heap trimmed, managed heap {HeapKb} KB, committed {CommittedKb} KB ({Milliseconds:0} ms)")]
    private static partial void LogTrimmed(ILogger logger, long allocatedMb, long heapKb, long committedKb, double milliseconds);
}
