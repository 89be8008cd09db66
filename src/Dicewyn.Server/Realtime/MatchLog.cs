using System.Collections.Immutable;

namespace Dicewyn.Server.Realtime;

/// <summary>
/// The events of a room's match as they were relayed, so that a player who comes back to a kept seat gets
/// every one it missed, in order. Bounded: past its capacity events are still relayed but no longer kept,
/// and a seat can then no longer be returned to. Socket threads append without a lock (each takes its place
/// with one atomic increment); only the room grain reads. The places come in blocks made as the match gets
/// there: most rooms wait or end long before the bound, and a log made whole at once cost an idle room
/// more than its players' sockets.
/// </summary>
internal sealed class MatchLog(int capacity)
{
    private const int BlockShift = 6;
    private const int BlockSize = 1 << BlockShift;

    private readonly int capacity = Math.Max(capacity, 0);
    // Made with the first event: a room whose players only wait holds none.
    private Block?[]? blocks;
    private int taken;

    /// <summary>The sender of what the room itself sends (a drawn roll): nobody's own, so everybody's missed.</summary>
    public const int NoActor = 0;

    /// <summary>Takes the next place (from 1), or 0 when the log is full.</summary>
    public int Reserve()
    {
        var place = Interlocked.Increment(ref taken);
        return place <= capacity ? place : 0;
    }

    /// <summary>Fills a place taken with <see cref="Reserve"/>.</summary>
    public void Store(int place, int actor, byte[] frame)
    {
        var index = place - 1;
        var block = BlockOf(index);
        block.Actors[index & (BlockSize - 1)] = actor;
        Volatile.Write(ref block.Frames[index & (BlockSize - 1)], frame);
    }

    /// <summary>Whether some event could not be kept.</summary>
    public bool Overflowed => Volatile.Read(ref taken) > capacity;

    /// <summary>
    /// The frames after place <paramref name="seen"/> that others than <paramref name="actor"/> sent (its own as
    /// well with <paramref name="withOwn"/>), and how many of the log's events are that actor's own. A place taken
    /// but not yet filled is waited for: its sender is between two lines of the relay.
    /// </summary>
    public (ImmutableArray<byte[]> Missed, int Own) After(int seen, int actor, bool withOwn = false)
    {
        var count = Math.Min(Volatile.Read(ref taken), capacity);
        var missed = ImmutableArray.CreateBuilder<byte[]>();
        var own = 0;
        for (var i = 0; i < count; i++)
        {
            var block = BlockOf(i);
            var slot = i & (BlockSize - 1);
            var frame = Volatile.Read(ref block.Frames[slot]);
            var spin = new SpinWait();
            while (frame is null)
            {
                spin.SpinOnce();
                frame = Volatile.Read(ref block.Frames[slot]);
            }

            var mine = block.Actors[slot] == actor;
            if (mine)
            {
                own++;
            }

            if ((!mine || withOwn) && i + 1 > seen && frame.Length > 0)
            {
                missed.Add(frame);
            }
        }

        return (missed.ToImmutable(), own);
    }

    // The block of a place, made by whichever thread gets there first: a reader may get there before the
    // place's writer, and both must see the same block.
    private Block BlockOf(int index)
    {
        var all = Volatile.Read(ref blocks);
        if (all is null)
        {
            var fresh = new Block?[(capacity + BlockSize - 1) >> BlockShift];
            all = Interlocked.CompareExchange(ref blocks, fresh, null) ?? fresh;
        }

        ref var slot = ref all[index >> BlockShift];
        if (Volatile.Read(ref slot) is { } block)
        {
            return block;
        }

        var made = new Block();
        return Interlocked.CompareExchange(ref slot, made, null) ?? made;
    }

    private sealed class Block
    {
        public readonly byte[]?[] Frames = new byte[BlockSize][];
        public readonly int[] Actors = new int[BlockSize];
    }
}
