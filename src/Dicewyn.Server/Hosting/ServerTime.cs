namespace Dicewyn.Server.Hosting;

/// <summary>
/// Monotonic milliseconds on the server's <see cref="TimeProvider"/>: keep-alive, leases and rate limits
/// measure spans with it, so a change of the wall clock moves none of them and tests can move time by hand.
/// </summary>
internal static class ServerTime
{
    public static long NowMilliseconds(this TimeProvider clock) =>
        clock.GetTimestamp() / Math.Max(1, clock.TimestampFrequency / 1000);
}
