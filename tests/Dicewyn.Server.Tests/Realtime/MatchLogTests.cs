/*
 * Exercises the bounded match log, where a sender first reserves a place and then stores its frame
 * there. One test fills logs below, at and past their capacity; the other has parallel senders.
 * Both read everything back with After.
 */
using Dicewyn.Server.Realtime;
using Xunit;

namespace Dicewyn.Server.Tests.Realtime;

public sealed class MatchLogTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 1)]
    [InlineData(64, 64)]
    [InlineData(150, 149)]
    [InlineData(150, 151)]
    public void Events_come_back_in_order_up_to_the_bound(int capacity, int events)
    {
        var log = new MatchLog(capacity);
        var places = new List<int>();
        for (var i = 0; i < events; i++)
        {
            var place = log.Reserve();
            // Place 0 means the log is full, so nothing is stored for it.
            if (place != 0)
            {
                log.Store(place, actor: (i % 2) + 1, [(byte)i]);
                places.Add(place);
            }
        }

        var kept = Math.Min(capacity, events);
        Assert.Equal(Enumerable.Range(1, kept), places);
        Assert.Equal(events > capacity, log.Overflowed);
        var (missed, own) = log.After(0, actor: 1, withOwn: true);
        Assert.Equal(Enumerable.Range(0, kept).Select(i => (byte)i), missed.Select(f => f[0]));
        // Actor 1 sends the even-numbered events: with 3 kept, those are 0 and 2, so (3 + 1) / 2 =
        // 2.
        Assert.Equal((kept + 1) / 2, own);
        var (others, _) = log.After(seen: 3, actor: 1);
        // Places start at 1, so place 4 holds byte 3. Without its own events actor 1 gets the odd
        // bytes from 3 on.
        Assert.Equal(Enumerable.Range(3, Math.Max(0, kept - 3)).Where(i => i % 2 == 1).Select(i => (byte)i), others.Select(f => f[0]));
    }

    [Fact]
    public void Senders_on_many_threads_each_keep_their_place()
    {
        var log = new MatchLog(2048);
        Parallel.For(0, 2048, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            var place = log.Reserve();
            // Each frame holds its own place number, so a shared or swapped place shows in the
            // read.
            log.Store(place, actor: 1, BitConverter.GetBytes(place));
        });

        var (missed, own) = log.After(0, actor: 2);
        Assert.Equal(0, own);
        Assert.Equal(Enumerable.Range(1, 2048), missed.Select(f => BitConverter.ToInt32(f)));
        Assert.False(log.Overflowed);
        Assert.Equal(0, log.Reserve());
    }
}
