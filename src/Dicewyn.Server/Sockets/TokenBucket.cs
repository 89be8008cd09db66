namespace Dicewyn.Server.Sockets;

/// <summary>A per-connection rate limit: <c>rate</c> tokens a second up to <c>burst</c>.</summary>
internal struct TokenBucket
{
    private double tokens;
    private long lastTicks;

    public TokenBucket(double burst, long now)
    {
        tokens = burst;
        lastTicks = now;
    }

    /// <summary>Takes a token at <paramref name="now"/> (milliseconds on the server's clock).</summary>
    public bool TryTake(double rate, double burst, long now)
    {
        tokens = Math.Min(burst, tokens + ((now - lastTicks) * rate / 1000.0));
        lastTicks = now;
        if (tokens < 1)
        {
            return false;
        }

        tokens -= 1;
        return true;
    }
}
