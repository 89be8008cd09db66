/*
 * Checks the bot script, a text of dice values, a semicolon and then pauses, with commas inside
 * both halves. generateBotMoves writes the text, extractBotMoves reads it into the two lists of a
 * GameManager, and drawBotMoves must give the same lists straight from the same draws. The dice
 * and pauses come from functions passed in, so seeded or constant draws make each result
 * repeatable. Reading is all or nothing: a refused script returns false and leaves both lists
 * empty.
 */
using Dicewyn.Game.Core;
using Dicewyn.Game.Online;
using Xunit;

namespace Dicewyn.Game.Tests.Online;

public class BotScriptTests
{
    [Fact]
    public void Generated_script_holds_a_hundred_values_and_pauses_in_bounds()
    {
        var random = new Random(7);
        // The second function scales its draw into whatever range the generator asks for, so the
        // bounds of 2.0 to 2.5 checked below are the generator's own for a player time of 20.
        var script = BotScript.generateBotMoves(() => random.Next(1, 7), (lo, hi) => lo + ((float)random.NextDouble() * (hi - lo)), 20f);
        var manager = new GameManager();
        Assert.True(BotScript.extractBotMoves(script, manager));
        Assert.Equal(100, manager.botDiceValues.Count);
        Assert.Equal(100, manager.botDelays.Count);
        Assert.All(manager.botDiceValues, v => Assert.InRange(v, 1, 6));
        Assert.All(manager.botDelays, d => Assert.InRange(d, 2.0f, 2.5f));
        Assert.DoesNotContain(" ", script, StringComparison.Ordinal);
    }

    [Fact]
    public void Pauses_are_plain_decimals_with_a_point()
    {
        var script = BotScript.generateBotMoves(() => 3, (_, _) => 2.25f, 20f);
        // The comma separates entries, so a pause written with a decimal comma, as some cultures
        // do, would read as two.
        Assert.EndsWith(";" + string.Join(",", Enumerable.Repeat("2.25", 100)), script, StringComparison.Ordinal);
        Assert.StartsWith(string.Join(",", Enumerable.Repeat("3", 100)) + ";", script, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(20f, 7)]
    [InlineData(20f, 8)]
    [InlineData(3f, 9)]
    [InlineData(60f, 10)]
    public void Drawn_lists_equal_the_read_text_of_the_same_draws(float playerTime, int seed)
    {
        // Pauses with more digits than the text keeps: the lists must hold the rounded values.
        static (Func<int>, Func<float, float, float>) Draws(int seed)
        {
            var random = new Random(seed);
            return (() => random.Next(1, 7), (lo, hi) => lo + ((float)random.NextDouble() * (hi - lo)));
        }
        var (dice, uniform) = Draws(seed);
        var manager = new GameManager();
        Assert.True(BotScript.extractBotMoves(BotScript.generateBotMoves(dice, uniform, playerTime), manager));
        (dice, uniform) = Draws(seed);
        // Draws was called again with the same seed, which restarts the sequence; the first pair
        // of functions would carry on behind the draws already used.
        var (values, delays) = BotScript.drawBotMoves(dice, uniform, playerTime);
        Assert.Equal(manager.botDiceValues, values);
        // Comparing the bits makes even a difference in the last place fail, which catches a pause
        // that was not rounded as the text rounds it.
        Assert.Equal(manager.botDelays.Select(BitConverter.SingleToInt32Bits), delays.Select(BitConverter.SingleToInt32Bits));
    }

    [Theory]
    [InlineData(7, 2.25f)]
    [InlineData(3, float.NaN)]
    [InlineData(3, -1f)]
    public void Drawn_lists_are_empty_where_the_text_would_not_read(int die, float pause)
    {
        // Each row spoils one side: a die of 7 lies outside 1 to 6, and a pause of NaN or -1 is
        // refused. The text is shown to be unreadable first, then the direct draw must come out
        // empty as well.
        var manager = new GameManager();
        Assert.False(BotScript.extractBotMoves(BotScript.generateBotMoves(() => die, (_, _) => pause, 20f), manager));
        var (values, delays) = BotScript.drawBotMoves(() => die, (_, _) => pause, 20f);
        Assert.Empty(values);
        Assert.Empty(delays);
    }

    [Theory]
    [InlineData("")]
    [InlineData("1,2,3")]
    [InlineData("1,7;2,2")]
    [InlineData("1,2;2")]
    [InlineData("a;2")]
    public void A_broken_script_leaves_empty_lists(string script)
    {
        // The rows are an empty text, one without a semicolon, one with a die of 7, one with two
        // dice but a single pause, and one with a letter for a die. In "1,7;2,2" the valid 1 must
        // not stay behind either.
        var manager = new GameManager();
        Assert.False(BotScript.extractBotMoves(script, manager));
        Assert.Empty(manager.botDiceValues);
        Assert.Empty(manager.botDelays);
    }
}
