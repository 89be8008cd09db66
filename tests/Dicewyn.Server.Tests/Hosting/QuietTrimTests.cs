using Dicewyn.Server.Hosting;
using Xunit;

namespace Dicewyn.Server.Tests.Hosting;

public sealed class QuietTrimTests
{
    private const long Mb = 1L << 20;

    [Theory]
    [InlineData(0, 64 * Mb, true)] // quiet after a burst
    [InlineData((4 * Mb) - 1, 200 * Mb, true)] // idle sockets' pings still count as quiet
    [InlineData(4 * Mb, 200 * Mb, false)] // busy: a full collection would stall live traffic
    [InlineData(0, (64 * Mb) - 1, false)] // too little since the last trim to be worth a pause
    [InlineData(0, 0, false)] // just trimmed
    public void Trims_only_when_quiet_and_worth_it(long inPeriod, long sinceTrim, bool trims) =>
        Assert.Equal(trims, QuietTrim.ShouldTrim(inPeriod, sinceTrim));
}
