namespace Dicewyn.Engine;

/// <summary>Wall time for game code, from the current world's host clock (virtual in the headless host).</summary>
public static class Clock
{
    /// <summary>The current UTC time.</summary>
    public static DateTime UtcNow => World.Current.Services.Clock.UtcNow;

    /// <summary>The current UTC time as Unix milliseconds.</summary>
    public static long UnixTimeMilliseconds => new DateTimeOffset(UtcNow, TimeSpan.Zero).ToUnixTimeMilliseconds();
}
