/*
 * Drives the event relay through real connections to a shared server and reads what each player's
 * probe logged. The first test compares whole logs rather than counts, so a lost, repeated,
 * reordered or echoed event shows up. The second raises an event with no room joined.
 */
using System.Globalization;
using Dicewyn.Game.Platform;
using Xunit;

namespace Dicewyn.Server.Tests.Realtime;

[Collection(RealtimeCollection.Name)]
public sealed class EventRelayTests(RealtimeServerFixture server)
{
    [Fact]
    public async Task Events_reach_every_other_player_in_order_never_the_sender_nor_a_later_joiner()
    {
        var version = TestRooms.NewVersion();
        await using var a = await server.ConnectedProbeAsync("a", version);
        await using var b = await server.ConnectedProbeAsync("b", version);
        await using var c = await server.ConnectedProbeAsync("c", version);
        await using var late = await server.ConnectedProbeAsync("late", version);
        await a.Do(r => r.CreateRoom("relay", TestRooms.Private(500)));
        await a.WaitForPrefix("joined");
        await b.Do(r => r.JoinRoom("relay"));
        // Waiting here fixes the actor numbers the log lines rely on: b is 2 before c asks, so c
        // becomes 3.
        await b.WaitFor("joined 2");
        await c.Do(r => r.JoinRoom("relay"));
        await a.WaitForPrefix("entered 3");

        // The three content kinds, a phrase with the separator in it, and a text at the 4 KB limit.
        var longest = new string('x', EventContent.MaxTextBytes);
        var sent = new List<string>();
        await a.Do(r =>
        {
            for (var i = 0; i < 60; i++)
            {
                // Code and content turn together: i = 0 gives code 50 with integer 0, i = 1 gives
                // 51 with text ";D;1", i = 2 gives 52 with no content.
                var content = (i % 3) switch
                {
                    0 => EventContent.Of(i),
                    1 => EventContent.Of(string.Create(CultureInfo.InvariantCulture, $";D;{i}")),
                    _ => EventContent.None,
                };
                Assert.True(r.RaiseEvent((byte)(50 + (i % 3)), content));
                sent.Add($"event {50 + (i % 3)} {content.Kind} {content} from 1");
            }

            Assert.True(r.RaiseEvent(175, EventContent.Of(longest)));
            // One character over the limit is refused at the call and left out of the expected
            // list, so its arrival would break the comparison.
            Assert.False(r.RaiseEvent(175, EventContent.Of(longest + "x")));
        });
        sent.Add($"event 175 Text {longest} from 1");
        await b.WaitUntil(l => l.Count(x => x.StartsWith("event", StringComparison.Ordinal)) == sent.Count, "every event");
        // b raises only after it has seen all 61 events, so c must log this one last, as its 62nd.
        await b.Do(r => r.RaiseEvent(172, EventContent.Of(1)));
        await c.WaitUntil(l => l.Count(x => x.StartsWith("event", StringComparison.Ordinal)) == sent.Count + 1, "every event");
        Assert.Equal(sent, b.Log.Where(l => l.StartsWith("event", StringComparison.Ordinal)));
        Assert.Equal([.. sent, "event 172 Integer 1 from 2"], c.Log.Where(l => l.StartsWith("event", StringComparison.Ordinal)));
        await a.WaitFor("event 172 Integer 1 from 2");
        // The one event a logs is b's, so none of its own 61 came back.
        Assert.Single(a.Log, l => l.StartsWith("event", StringComparison.Ordinal));

        await late.Do(r => r.JoinRoom("relay"));
        await late.WaitFor("joined 4");
        await a.Do(r => r.RaiseEvent(179, EventContent.Of(0)));
        await late.WaitFor("event 179 Integer 0 from 1");
        // Event 179 is the only one logged, so joining replayed nothing raised earlier.
        Assert.Single(late.Log, l => l.StartsWith("event", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Outside_a_room_raising_sends_nothing_and_the_sender_carries_on()
    {
        await using var a = await server.ConnectedProbeAsync("a", TestRooms.NewVersion());
        Assert.False(await a.Read(r => r.RaiseEvent(50, EventContent.Of("3;1"))));
        Assert.Equal(RoomConnectionState.InLobby, await a.Read(r => r.State));
    }
}
