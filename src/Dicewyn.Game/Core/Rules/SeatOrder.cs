namespace Dicewyn.Game.Core.Rules;

/// <summary>The order of the seats of a match and where each sits on this client's screen.</summary>
public static class SeatOrder
{
    /// <summary>
    /// Sorts in place by identifier with a stable exchange sort. Identifiers are compared by their
    /// character codes: every client must reach the same order whatever its language settings.
    /// </summary>
    public static void Sort<T>(IList<T> seats, Func<T, string> id)
    {
        ArgumentNullException.ThrowIfNull(seats);
        ArgumentNullException.ThrowIfNull(id);
        for (var pass = 0; pass < seats.Count; pass++)
        {
            for (var i = 0; i + 1 < seats.Count - pass; i++)
            {
                if (string.CompareOrdinal(id(seats[i]), id(seats[i + 1])) > 0)
                {
                    (seats[i], seats[i + 1]) = (seats[i + 1], seats[i]);
                }
            }
        }
    }

    /// <summary>
    /// Screen position of a seat: the local seat takes position 0 and the others follow in seat
    /// order; in a two-player match the opponent sits diagonally opposite, at position 2.
    /// </summary>
    public static int ScreenPosition(int seat, int myIndex, int seats, bool secondPlayerOnDiagonal = true)
    {
        var k = ((seat - myIndex) % seats + seats) % seats;
        return seats == 2 && secondPlayerOnDiagonal && k == 1 ? 2 : k;
    }
}
