/*
 * Pins down the exact messages for dice logs that cannot be read and for logs that read well but
 * cannot be verified.
 */
using Dicewyn.Game.Core.Dice;
using Xunit;

namespace Dicewyn.Game.Tests.Dice;

public sealed class DiceLogTests
{
    [Theory]
    [InlineData("roll 2 1 0 3\n", "Line 1 is not a line of a dice log")]
    [InlineData("seed 00\nroll 1 1 0\n", "Line 2 is not a line of a dice log")]
    [InlineData("roll 1 1 0 -3\n", "Line 1 is not a line of a dice log")]
    [InlineData("hello\n", "Line 1 is not a line of a dice log")]
    public void A_log_that_is_not_one_names_its_line(string text, string problem)
    {
        Assert.Null(DiceLog.Parse(text, out var said));
        Assert.Equal(problem, said);
    }

    /// <summary>
    /// Each text parses, even the empty one, and is turned down only by Verify. The last two differ
    /// in the nonce entry alone: 1:00 is malformed, while 1:00:00 is well formed and fails the
    /// comparison.
    /// </summary>
    [Theory]
    [InlineData("", "The room published no seed commitment")]
    [InlineData("commitment zz\nseed 00\n", "The room published no seed commitment")]
    [InlineData("commitment 00\n", "The seed is not revealed yet")]
    [InlineData("commitment 6e340b9cffb37a989ca544e6bb780a2c78901d3fb33738768511a30617afa01d\nseed 00\nnonces 1:00\n", "The nonce list is malformed")]
    [InlineData("commitment 6e340b9cffb37a989ca544e6bb780a2c78901d3fb33738768511a30617afa01d\nseed 00\nnonces 1:00:00\n", "The nonce of player 1 does not match its commitment")]
    public void An_incomplete_or_malformed_log_is_not_verified(string text, string message)
    {
        var result = DiceCheck.Verify(DiceLog.Parse(text, out _)!);
        Assert.False(result.Verified);
        Assert.Equal(message, result.Message);
    }
}
