/*
 * Asks HttpAdNetwork for ads from the shared test server and checks which requests are filled and
 * which fail. Each test builds its own CallbackQueue and passes it to AskAsync, which must keep
 * running the queue because the network's callbacks are delivered through it. One test aims at an
 * unused port to see the failure path.
 */
using Dicewyn.Game.Platform;
using Dicewyn.Launch;
using Dicewyn.Net.Ads;
using Dicewyn.Server.Tests.Support;
using Xunit;

namespace Dicewyn.Server.Tests.Ads;

[Collection(ApiCollection.Name)]
public sealed class AdNetworkTests(SqliteServerFixture fixture)
{
    /// <summary>
    /// Turns the callback pair into a result by running the queue until one callback has set its
    /// variable. After 20 seconds it gives up and returns two nulls.
    /// </summary>
    private static async Task<(AdCreative? Filled, string? Failed)> AskAsync(HttpAdNetwork network, CallbackQueue queue, AdFormat format, string placement)
    {
        AdCreative? filled = null;
        string? failed = null;
        network.Request(format, placement, ad => filled = ad, why => failed = why);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (filled is null && failed is null && DateTime.UtcNow < deadline)
        {
            queue.RunPending();
            await Task.Delay(5);
        }
        return (filled, failed);
    }

    /// <summary>
    /// The last two rows are refused for a placement that belongs to another format and for an
    /// empty placement.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Banner, "dicewyn-banner", true)]
    [InlineData(AdFormat.Interstitial, "dicewyn-interstitial", true)]
    [InlineData(AdFormat.Rewarded, "dicewyn-rewarded", true)]
    [InlineData(AdFormat.Interstitial, "dicewyn-banner", false)]
    [InlineData(AdFormat.Rewarded, "", false)]
    public async Task The_display_network_fills_its_placements_by_id(AdFormat format, string placement, bool fills)
    {
        var queue = new CallbackQueue();
        using var network = new HttpAdNetwork(new Uri(fixture.Server.Url), queue);
        var (filled, failed) = await AskAsync(network, queue, format, placement);
        Assert.Equal(fills, filled is not null);
        if (fills)
        {
            Assert.Equal((placement, format), (filled!.Placement, filled.Format));
            Assert.False(string.IsNullOrEmpty(filled.Picture));
            Assert.False(string.IsNullOrEmpty(filled.Caption));
        }
        else
        {
            Assert.StartsWith("no fill", failed, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Each refused row changes one thing from the first row: the game id, then the placement name.
    /// </summary>
    [Theory]
    [InlineData("dicewyn-video", "rewardedVideo", true)]
    [InlineData("another-game", "rewardedVideo", false)]
    [InlineData("dicewyn-video", "video", false)]
    public async Task The_video_network_fills_its_placement_by_name_for_its_game(string gameId, string placement, bool fills)
    {
        var queue = new CallbackQueue();
        using var network = new HttpAdNetwork(new Uri(fixture.Server.Url), queue, gameId);
        var (filled, _) = await AskAsync(network, queue, AdFormat.Rewarded, placement);
        Assert.Equal(fills, filled is not null);
    }

    [Fact]
    public async Task A_network_that_is_down_fails_the_request_through_the_main_thread_queue()
    {
        var queue = new CallbackQueue();
        using var network = new HttpAdNetwork(new Uri($"http://127.0.0.1:{FreePort.Next()}"), queue);
        var (filled, failed) = await AskAsync(network, queue, AdFormat.Interstitial, "dicewyn-interstitial");
        Assert.Null(filled);
        Assert.StartsWith("the ad network is down", failed, StringComparison.Ordinal);
        // The failed request must not leave its count behind on the queue.
        Assert.Equal(0, queue.OutsideWork);
    }
}
