using Dicewyn.Server.Hosting;
using Xunit;

namespace Dicewyn.Server.Tests.Hosting;

public sealed class QuietTrimTests
{
    private const long Mb = 1L << 20;

    [Theory]
    [InlineData(false, 0, 16 * Mb, true)] // quiet after a burst
    [InlineData(false, (4 * Mb) - 1, 200 * Mb, true)] // idle sockets' pings and renewals still count as quiet
    [InlineData(true, 0, 200 * Mb, false)] // a request or message came: a relay or backend at a few a second allocates little, yet is live
    [InlineData(false, 4 * Mb, 200 * Mb, false)] // busy: a full collection would stall live work
    [InlineData(false, 0, (16 * Mb) - 1, false)] // too little since the last trim to be worth a pause
    [InlineData(false, 0, 0, false)] // just trimmed
    public void Trims_only_when_quiet_and_worth_it(bool work, long inPeriod, long sinceTrim, bool trims) =>
        Assert.Equal(trims, QuietTrim.ShouldTrim(work, inPeriod, sinceTrim));
}
