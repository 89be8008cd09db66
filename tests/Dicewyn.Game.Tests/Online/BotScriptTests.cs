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
        Assert.EndsWith(";" + string.Join(",", Enumerable.Repeat("2.25", 100)), script, StringComparison.Ordinal);
        Assert.StartsWith(string.Join(",", Enumerable.Repeat("3", 100)) + ";", script, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("1,2,3")]
    [InlineData("1,7;2,2")]
    [InlineData("1,2;2")]
    [InlineData("a;2")]
    public void A_broken_script_leaves_empty_lists(string script)
    {
        var manager = new GameManager();
        Assert.False(BotScript.extractBotMoves(script, manager));
        Assert.Empty(manager.botDiceValues);
        Assert.Empty(manager.botDelays);
    }
}
