using Dicewyn.Engine;

namespace Dicewyn.Game.Account;

/// <summary>The device's local time in the record's encoding: 100-nanosecond ticks since 1 January of year 1.</summary>
public static class MyPlayerDataClock
{
    public static long LocalNowTicks() => Clock.UtcNow.ToLocalTime().Ticks;
}
