/*
 * Puts two recorded players into one room on a test silo, removes the second one's session from
 * the node and lets the first go on raising events. The pushes to the missing session must show up
 * in a metric and not in its recorder, and the room must still take events and the late leave.
 */
using System.Collections.Immutable;
using System.Diagnostics.Metrics;
using Dicewyn.Server.Abstractions.Rooms;
using Dicewyn.Server.Realtime;
using Dicewyn.Server.Tests.Support;
using Xunit;

namespace Dicewyn.Server.Tests.Realtime;

/// <summary>What a room sends to a player whose socket has just closed is dropped and counted, not sent on.</summary>
public sealed class DepartedSessionTests
{
    [Fact]
    public async Task Pushes_to_a_session_whose_socket_is_gone_are_counted_and_the_room_carries_on()
    {
        long dropped = 0;
        using var listener = new MeterListener();
        // Set before Start, which reports instruments that already exist through this callback.
        listener.InstrumentPublished = (instrument, l) =>
        {
            if (instrument.Meter.Name == RealtimeMetrics.MeterName && instrument.Name == "dicewyn.room.pushes_dropped")
            {
                l.EnableMeasurementEvents(instrument);
            }
        };
        // Measurements arrive on whichever thread records them, hence the interlocked add.
        listener.SetMeasurementEventCallback<long>((_, value, _, _) => Interlocked.Add(ref dropped, value));
        listener.Start();

        await using var silo = await FakeTimeSilo.StartAsync();
        var room = silo.Grains.GetGrain<IRoomGrain>(RoomKeys.Room("1.4", "departed"));
        var staying = new FakeTimeSilo.Recorder();
        var leaving = new FakeTimeSilo.Recorder();
        var settings = new RoomSettings("departed", "1.4", 2, true, true, ImmutableDictionary<string, RoomValueRecord>.Empty, []);
        await room.Create(silo.RoomTicket(1, "staying", staying), settings);
        await room.Join(silo.RoomTicket(2, "leaving", leaving), null);
        // The frames from joining are already counted; only growth after this point would be
        // wrong.
        var before = leaving.Count;

        // The socket closes: its session is gone from this node before its leave reaches the room.
        silo.LocalSessions.Remove(2);
        Assert.True(await room.Raise(1, 60, 1, null));
        Assert.True(await room.Raise(1, 60, 2, null));
        // The listener picks the instrument by name across the whole process, so other rooms may
        // add to the two drops made here.
        Assert.True(Interlocked.Read(ref dropped) >= 2);
        Assert.Equal(before, leaving.Count);

        await room.Leave(2);
        await staying.WaitForAsync("\"gone\"");
        Assert.True(await room.Raise(1, 60, 3, null));
    }
}
