namespace Dicewyn.Server.Hosting;

/// <summary>
/// Stops the server once it has been without a client for the idle time: no request or socket open (a room
/// or chat socket is a request that lasts) and no desktop copy holding a lease. It never stops sooner than
/// the idle time after its start, so the copy that started it has time to come.
/// </summary>
public sealed class IdleStop(ServerOptions options, IHostApplicationLifetime lifetime, TimeProvider time, ILogger<IdleStop> log) : BackgroundService
{
    private static readonly TimeSpan LongestCheck = TimeSpan.FromSeconds(1);
    private int open;
    private long lastBusy = time.GetTimestamp();

    /// <summary>A request began (a socket counts for as long as it is open).</summary>
    public void Enter() => Interlocked.Increment(ref open);

    /// <summary>A request ended.</summary>
    public void Leave()
    {
        Interlocked.Exchange(ref lastBusy, time.GetTimestamp());
        Interlocked.Decrement(ref open);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var idle = options.IdleStop ?? throw new InvalidOperationException("The idle stop runs only with an idle time.");
        var check = idle / 4 < LongestCheck ? idle / 4 : LongestCheck;
        using var timer = new PeriodicTimer(check, time);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false))
            {
                if (Volatile.Read(ref open) > 0 || ClientLeases.CountLive(options.DataDir) > 0)
                {
                    Interlocked.Exchange(ref lastBusy, time.GetTimestamp());
                }
                else if (time.GetElapsedTime(Interlocked.Read(ref lastBusy)) >= idle)
                {
                    log.LogInformation("No client for {Seconds} s: stopping", idle.TotalSeconds);
                    lifetime.StopApplication();
                    return;
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
