using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using Dicewyn.Server.Abstractions.Rooms;
using Dicewyn.Server.Realtime;
using Xunit;

namespace Dicewyn.Server.Tests.Realtime;

public sealed class RelayOrderTests
{
    private static readonly SiloAddress Here = SiloAddress.New(new IPEndPoint(IPAddress.Loopback, 11111), 1);

    // A receiver's connection puts pushes back in the order of their numbers, and the game client drops an event
    // whose place in the log is not past the last one it saw (the second copy of one a return brings twice). So two
    // players' events relayed at once must reach every receiver in the order of their places.
    [Fact]
    public void Events_of_two_senders_relayed_at_once_reach_every_receiver_in_the_order_of_their_places()
    {
        var local = new LocalRoomSessions();
        var relay = new RoomRelay(local, Here, 64);
        var first = new ReceiverSocket();
        var second = new ReceiverSocket();
        var senderA = Member(local, 1, new ReceiverSocket());
        var senderB = Member(local, 2, new ReceiverSocket());
        relay.Publish([senderA, senderB, Member(local, 3, first), Member(local, 4, second)]);

        // The first sender's thread is held on its way between the two receivers, as a busy machine may hold it.
        first.HoldFirstPush();
        var a = new Thread(() => relay.TryRelay(senderA.SessionId, 51, 1, null));
        a.Start();
        Assert.True(first.Held.Wait(TimeSpan.FromSeconds(30)), "the first sender on its way");
        var b = new Thread(() => relay.TryRelay(senderB.SessionId, 51, 2, null));
        b.Start();
        // The second either gets through meanwhile or waits its turn behind the first.
        b.Join(TimeSpan.FromMilliseconds(500));
        first.Release();
        Assert.True(a.Join(TimeSpan.FromSeconds(30)) && b.Join(TimeSpan.FromSeconds(30)));

        foreach (var receiver in new[] { first, second })
        {
            Assert.Equal([1, 2], receiver.PlacesInDeliveryOrder());
        }
    }

    private static RoomMember Member(LocalRoomSessions local, long session, ReceiverSocket socket)
    {
        local.Add(session, socket);
        return new RoomMember(new RoomMemberTicket(session, "u" + session, socket, Here), (int)session, 0);
    }

    private sealed class ReceiverSocket : IRoomSessionObserver
    {
        private readonly ConcurrentBag<RoomPush> pushes = [];
        private readonly ManualResetEventSlim release = new(true);
        private int holdNext;

        public ManualResetEventSlim Held { get; } = new(false);

        public void HoldFirstPush()
        {
            release.Reset();
            holdNext = 1;
        }

        public void Release() => release.Set();

        public Task Push(RoomPush push)
        {
            pushes.Add(push);
            if (Interlocked.Exchange(ref holdNext, 0) == 1)
            {
                Held.Set();
                release.Wait();
            }

            return Task.CompletedTask;
        }

        // As the connection hands them on: by their numbers.
        public int[] PlacesInDeliveryOrder() =>
            [.. pushes.OrderBy(p => p.Seq).Select(p => JsonDocument.Parse(p.Frame).RootElement.GetProperty("n").GetInt32())];
    }
}
