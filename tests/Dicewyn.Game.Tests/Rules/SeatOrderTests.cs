/*
 * Checks the order in which players are seated and the screen position each seat gets as seen from
 * the local one.
 */
using Dicewyn.Game.Core.Rules;
using Xunit;

namespace Dicewyn.Game.Tests.Rules;

public class SeatOrderTests
{
    /// <summary>
    /// Capital B is 66, the underscore 95 and small a 97, so an identifier starting with an
    /// underscore falls between capitals and small letters.
    /// </summary>
    [Theory]
    [InlineData(new[] { "me", "_BOT0" }, new[] { "_BOT0", "me" })]
    [InlineData(new[] { "b", "B", "a", "_BOT2" }, new[] { "B", "_BOT2", "a", "b" })] // character codes, not language order
    public void Seats_sort_by_identifier_codes(string[] ids, string[] expected)
    {
        var seats = ids.ToList();
        SeatOrder.Sort(seats, s => s);
        Assert.Equal(expected, seats);
    }

    // seat, my seat, seats, expected position
    [Theory]
    [InlineData(0, 0, 2, 0)]
    [InlineData(1, 0, 2, 2)]
    [InlineData(0, 1, 2, 2)]
    [InlineData(2, 1, 4, 1)]
    [InlineData(0, 1, 4, 3)]
    [InlineData(2, 0, 3, 2)]
    public void Local_seat_takes_the_first_corner(int seat, int mine, int seats, int expected) =>
        Assert.Equal(expected, SeatOrder.ScreenPosition(seat, mine, seats));
}
