using Dicewyn.Server.Abstractions.Presence;
using Dicewyn.Server.Tests.Support;
using Xunit;

namespace Dicewyn.Server.Tests.Chat;

/// <summary>A chat connection that stops renewing its presence goes offline once the lease runs out.</summary>
public sealed class PresenceLeaseTests
{
    [Fact]
    public async Task A_connection_not_renewed_within_the_lease_goes_offline_for_its_watchers()
    {
        await using var silo = await FakeTimeSilo.StartAsync();
        var presence = silo.Grains.GetGrain<IPresenceGrain>(PresenceKeys.User("1.4", "watched"));
        var own = new FakeTimeSilo.Recorder();
        var watcher = new FakeTimeSilo.Recorder();
        await presence.Attach(silo.ChatTicket(1, own));
        await presence.SetStatus(1, 2, "playing");
        Assert.Equal(2, (await presence.Watch(silo.ChatTicket(2, watcher))).Status);

        // The watcher renews at 30 s and so stays; the user's own connection never renews.
        silo.Clock.Advance(TimeSpan.FromSeconds(30));
        await presence.Watch(silo.ChatTicket(2, watcher));
        silo.Clock.Advance(TimeSpan.FromSeconds(7));
        await watcher.WaitForAsync("\"status\":0");
        Assert.Equal(0, (await presence.Watch(silo.ChatTicket(2, watcher))).Status);
    }
}
