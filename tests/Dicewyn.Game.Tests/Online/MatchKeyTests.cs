/*
 * Checks that a match key is mode, type and stake run together, the stake in plain digits, as in
 * 10000.
 */
using Dicewyn.Game.Online;
using Xunit;

namespace Dicewyn.Game.Tests.Online;

public sealed class MatchKeyTests
{
    [Theory]
    [InlineData("Classic", "TwoPlayer", 500, "ClassicTwoPlayer500")]
    [InlineData("Quick", "FourPlayer", 10000, "QuickFourPlayer10000")]
    public void Joins_mode_type_and_stake_without_separators(string mode, string type, int stake, string key) =>
        Assert.Equal(key, MatchKey.For(mode, type, stake));
}
