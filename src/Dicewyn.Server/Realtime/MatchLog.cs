using System.Collections.Immutable;

namespace Dicewyn.Server.Realtime;

/// <summary>
/// The events of a room's match as they were relayed, so that a player who comes back to a kept seat gets
/// every one it missed, in order. Bounded: past its capacity events are still relayed but no longer kept,
/// and a seat can then no longer be returned to. Socket threads append without a lock (each takes its place
/// with one atomic increment); only the room grain reads.
/// </summary>
internal sealed class MatchLog(int capacity)
{
    private readonly byte[]?[] frames = new byte[Math.Max(capacity, 0)][];
    private readonly int[] actors = new int[Math.Max(capacity, 0)];
    private int taken;

    /// <summary>The sender of what the room itself sends (a drawn roll): nobody's own, so everybody's missed.</summary>
    public const int NoActor = 0;

    /// <summary>Takes the next place (from 1), or 0 when the log is full.</summary>
    public int Reserve()
    {
        var place = Interlocked.Increment(ref taken);
        return place <= frames.Length ? place : 0;
    }

    /// <summary>Fills a place taken with <see cref="Reserve"/>.</summary>
    public void Store(int place, int actor, byte[] frame)
    {
        actors[place - 1] = actor;
        Volatile.Write(ref frames[place - 1], frame);
    }

    /// <summary>Whether some event could not be kept.</summary>
    public bool Overflowed => Volatile.Read(ref taken) > frames.Length;

    /// <summary>
    /// The frames after place <paramref name="seen"/> that others than <paramref name="actor"/> sent (its own as
    /// well with <paramref name="withOwn"/>), and how many of the log's events are that actor's own. A place taken
    /// but not yet filled is waited for: its sender is between two lines of the relay.
    /// </summary>
    public (ImmutableArray<byte[]> Missed, int Own) After(int seen, int actor, bool withOwn = false)
    {
        var count = Math.Min(Volatile.Read(ref taken), frames.Length);
        var missed = ImmutableArray.CreateBuilder<byte[]>();
        var own = 0;
        for (var i = 0; i < count; i++)
        {
            var frame = Volatile.Read(ref frames[i]);
            var spin = new SpinWait();
            while (frame is null)
            {
                spin.SpinOnce();
                frame = Volatile.Read(ref frames[i]);
            }

            var mine = actors[i] == actor;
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
}
