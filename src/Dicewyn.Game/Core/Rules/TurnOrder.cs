namespace Dicewyn.Game.Core.Rules;

/// <summary>Who plays next.</summary>
public static class TurnOrder
{
    /// <summary>
    /// The first seat after <paramref name="current"/>, wrapping, for which <paramref name="isActive"/>
    /// holds; <paramref name="current"/> itself when no other seat is active, -1 when none is.
    /// </summary>
    public static int Next(int current, int seats, Func<int, bool> isActive)
    {
        ArgumentNullException.ThrowIfNull(isActive);
        for (var k = 1; k <= seats; k++)
        {
            var seat = (current + k) % seats;
            if (isActive(seat))
            {
                return seat;
            }
        }
        return -1;
    }
}
