/*
 * Feeds FinishWindowLayout.Build with made-up players and checks the rows, marks and prizes it
 * returns, with no window opened. Each case splits one list into finished and remaining players,
 * and the rows must come back in that same order.
 */
using Dicewyn.Engine.Hosting;
using Dicewyn.Game.Core;
using Dicewyn.Game.Menu;
using Xunit;

namespace Dicewyn.Game.Tests.Menu;

public class FinishWindowLayoutTests
{
    /// <summary>
    /// With one of two finished, the other's place is settled too, so both rows are marked; with
    /// three left, only the winner's is. The second block stays hidden in that case although its
    /// prize is 100, and appears once two have finished.
    /// </summary>
    public static TheoryData<string, int, int, int, int, bool[], bool, bool[]> Cases => new()
    {
        // case, finished, remaining, first prize, second prize, expected place marks, second block shown, highlight
        { "one finisher, one left", 1, 1, 200, 0, [true, true], false, [true, false] },
        { "one finisher, three left", 1, 3, 300, 100, [true, false, false, false], false, [true, false, false, false] },
        { "two finishers, two left", 2, 2, 300, 100, [true, true, false, false], true, [true, false, false, false] },
        { "all placed", 4, 0, 300, 100, [true, true, true, true], true, [true, false, false, false] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rows_follow_the_finishing_order(string name, int finished, int remaining, int first, int second, bool[] places, bool secondShown, bool[] highlight)
    {
        // Seats read their records through the game state of a world: this test gets its own.
        using var host = new HeadlessHost();
        // Entered before the first PlayerObject is made, and left before the host is disposed,
        // since using declarations end in reverse order.
        using var scope = host.World.Enter();
        // The first player alone gets the id "me", the one passed to Build, so the highlight
        // belongs on row 0.
        var players = Enumerable.Range(0, finished + remaining).Select(i => new PlayerObject("P" + i, i == 0 ? "me" : "id" + i, null)).ToList();
        var layout = FinishWindowLayout.Build(players.Take(finished).ToList(), players.Skip(finished).ToList(), first, second, "me");
        // Compared through Assert.True so that a failure prints the case's name.
        Assert.True(places.SequenceEqual(layout.Rows.Select(r => r.ShowsPlace)), name);
        Assert.True(highlight.SequenceEqual(layout.Rows.Select(r => r.Highlighted)), name);
        Assert.Equal(secondShown, layout.SecondPrizeShown);
        Assert.Equal(players.Select(p => p.name), layout.Rows.Select(r => r.Name));
        Assert.Equal((first, second), (layout.FirstPrize, layout.SecondPrize));
    }
}
