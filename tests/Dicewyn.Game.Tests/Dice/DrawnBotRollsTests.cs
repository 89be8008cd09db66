/*
 * Checks that drawn rolls and waiting bot turns are paired first to first, whichever side comes
 * earlier.
 */
using Dicewyn.Game.Core.Dice;
using Xunit;

namespace Dicewyn.Game.Tests.Dice;

public sealed class DrawnBotRollsTests
{
    [Fact]
    public void Each_bot_turn_plays_the_next_drawn_roll_whether_it_came_before_or_after_the_turn()
    {
        var rolls = new DrawnBotRolls();
        var played = new List<string>();

        rolls.Arrived(3);
        rolls.Arrived(6);
        rolls.AwaitRoll(v => played.Add("a" + v));
        rolls.AwaitRoll(v => played.Add("b" + v));
        rolls.AwaitRoll(v => played.Add("c" + v));
        Assert.Equal(["a3", "b6"], played);

        // The 1 goes to c, which was already waiting; the 5 finds no turn waiting and is kept for
        // d.
        rolls.Arrived(1);
        rolls.Arrived(5);
        rolls.AwaitRoll(v => played.Add("d" + v));
        Assert.Equal(["a3", "b6", "c1", "d5"], played);
    }
}
