namespace Dicewyn.Game.Core.Dice;

/// <summary>
/// Asks the room for the drawn roll a board waits for, and again while it does not come: the client that
/// asked first may have gone, or its ask been lost with a dropped connection. The room draws each numbered
/// roll once, so asking again never draws twice.
/// </summary>
public sealed class DrawnRollAsk
{
    /// <summary>Seconds of game time before an ask is made again.</summary>
    public const double AgainAfter = 3;

    private int askedNumber;
    private double askedAt;

    /// <summary>Asks for roll <paramref name="number"/> through <paramref name="ask"/> unless it was asked for lately.</summary>
    public void Tick(double now, int number, Func<bool> ask)
    {
        ArgumentNullException.ThrowIfNull(ask);
        if (number == askedNumber && now - askedAt < AgainAfter)
        {
            return;
        }
        if (ask())
        {
            askedNumber = number;
            askedAt = now;
        }
    }

    /// <summary>The awaited roll came, or the wait ended: the next ask goes at once.</summary>
    public void Reset() => askedNumber = -1;
}
