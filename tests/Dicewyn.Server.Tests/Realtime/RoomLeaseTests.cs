using System.Collections.Immutable;
using Dicewyn.Server.Abstractions.Rooms;
using Dicewyn.Server.Tests.Support;
using Xunit;

namespace Dicewyn.Server.Tests.Realtime;

/// <summary>Room memberships that are not renewed run out on the server's clock, here moved by hand.</summary>
public sealed class RoomLeaseTests
{
    [Fact]
    public async Task A_membership_from_another_node_not_renewed_within_the_lease_is_dropped_and_the_others_are_told()
    {
        await using var silo = await FakeTimeSilo.StartAsync();
        var room = silo.Grains.GetGrain<IRoomGrain>(RoomKeys.Room("1.4", "lease"));
        var first = new FakeTimeSilo.Recorder();
        var second = new FakeTimeSilo.Recorder();
        var settings = new RoomSettings("lease", "1.4", 2, true, true, ImmutableDictionary<string, RoomValueRecord>.Empty, []);
        await room.Create(silo.RemoteRoomTicket(1, "first", first), settings);
        await room.Join(silo.RemoteRoomTicket(2, "second", second), null);

        // The lease is 35 s: the second player renews at 30 s, the first never does.
        silo.Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.True(await room.Renew(2));
        silo.Clock.Advance(TimeSpan.FromSeconds(6));
        await first.WaitForAsync("Membership expired");
        await second.WaitForAsync("\"gone\"");
        Assert.False(await room.Renew(1));
        Assert.True(await room.Renew(2));

        // Alone and silent past the lease, the last player goes too.
        silo.Clock.Advance(TimeSpan.FromSeconds(36));
        await second.WaitForAsync("Membership expired");
        Assert.False(await room.Renew(2));
    }
    [Fact]
    public async Task A_session_on_the_rooms_node_needs_no_renewal_until_the_node_loses_it_without_a_word()
    {
        await using var silo = await FakeTimeSilo.StartAsync();
        var room = silo.Grains.GetGrain<IRoomGrain>(RoomKeys.Room("1.4", "vouched"));
        var first = new FakeTimeSilo.Recorder();
        var second = new FakeTimeSilo.Recorder();
        var watcher = new FakeTimeSilo.Recorder();
        var settings = new RoomSettings("vouched", "1.4", 2, true, true, ImmutableDictionary<string, RoomValueRecord>.Empty, []);
        await room.Create(silo.RoomTicket(1, "first", first), settings);
        await room.Join(silo.RoomTicket(2, "second", second), null);
        Assert.True(await room.SetFlags(1, open: false, visible: null));
        Assert.True((await room.Watch(silo.RoomTicket(3, "friend", watcher), "first")).Status == RoomJoinStatus.Joined);

        // Held by the node, nobody renews and all stay, well past the 35 s lease.
        for (var step = 0; step < 4; step++)
        {
            silo.Clock.Advance(TimeSpan.FromSeconds(30));
            silo.SweepLeases();
        }

        Assert.Equal(2, (await room.Describe())!.PlayerCount);
        Assert.DoesNotContain("\"gone\"", second.Frames);
        Assert.True(await room.Renew(3));

        // The first one's socket went and its leave never came: out for good once its lease would have run out
        // (its last renewal would have come at most 10 s before it went), the other told; the spectator likewise.
        silo.LocalSessions.Remove(1);
        silo.LocalSessions.Remove(3);
        silo.SweepLeases();
        silo.Clock.Advance(TimeSpan.FromSeconds(25));
        silo.SweepLeases();
        Assert.True(await room.Renew(1));
        Assert.True(await room.Renew(3));
        Assert.DoesNotContain("\"gone\"", second.Frames);
        silo.Clock.Advance(TimeSpan.FromSeconds(0.5));
        silo.SweepLeases();
        await second.WaitForAsync("\"gone\"");
        Assert.False(await room.Renew(1));
        Assert.False(await room.Renew(3));
        Assert.True(await room.Renew(2));
        Assert.DoesNotContain("\"held\"", second.Frames);
    }

    [Fact]
    public async Task A_kept_seat_is_given_up_when_its_hold_runs_out_though_nothing_else_happens()
    {
        await using var silo = await FakeTimeSilo.StartAsync();
        var room = silo.Grains.GetGrain<IRoomGrain>(RoomKeys.Room("1.4", "hold"));
        var first = new FakeTimeSilo.Recorder();
        var second = new FakeTimeSilo.Recorder();
        var settings = new RoomSettings("hold", "1.4", 2, true, true, ImmutableDictionary<string, RoomValueRecord>.Empty, []);
        await room.Create(silo.RoomTicket(1, "first", first), settings);
        await room.Join(silo.RoomTicket(2, "second", second), null);
        Assert.True(await room.SetFlags(1, open: false, visible: null));
        await room.Drop(2);
        await first.WaitForAsync("\"held\"");

        // The seat is kept 60 s; the first player renews as its connection would.
        silo.Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.True(await room.Renew(1));
        silo.Clock.Advance(TimeSpan.FromSeconds(29.9));
        Assert.True(await room.Renew(1));
        Assert.DoesNotContain("\"gone\"", first.Frames);
        silo.Clock.Advance(TimeSpan.FromSeconds(0.2));
        await first.WaitForAsync("\"gone\"");
    }
}
