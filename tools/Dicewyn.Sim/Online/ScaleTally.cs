using Dicewyn.Sim.Dice;

namespace Dicewyn.Sim.Online;

/// <summary>
/// What every clock group of a run at scale counts, in one place: the groups run on threads of their
/// own, so every count and every printed line goes through here.
/// </summary>
internal sealed class ScaleTally(TextWriter output)
{
    private readonly Lock gate = new();

    /// <summary>Every room's dice, checked once its seed is shown.</summary>
    public RoomDiceCheck Dice { get; } = new();
    private readonly List<long> roomEvents = [];
    private int begun;

    public int Matches { get; private set; }

    public int Completed { get; private set; }

    public int Desyncs { get; private set; }

    public int Errors { get; private set; }

    /// <summary>Matches begun by all groups, for the bound of the run.</summary>
    public int Begun => Volatile.Read(ref begun);

    public void MatchBegun() => Interlocked.Increment(ref begun);

    public void Completion()
    {
        lock (gate)
        {
            Matches++;
            Completed++;
        }
    }

    public void Desync(string line)
    {
        lock (gate)
        {
            Matches++;
            Desyncs++;
            output.WriteLine(line);
        }
    }

    /// <summary>A match that failed without a desync.</summary>
    public void Failure(string line)
    {
        lock (gate)
        {
            Matches++;
            Errors++;
            output.WriteLine(line);
        }
    }

    /// <summary>A fault outside any match (a group that could not sign in, say).</summary>
    public void RunError(string line)
    {
        lock (gate)
        {
            Errors++;
            output.WriteLine(line);
        }
    }

    public void Print(string line)
    {
        lock (gate)
        {
            output.WriteLine(line);
        }
    }

    public void RoomRelayed(long events)
    {
        lock (gate)
        {
            roomEvents.Add(events);
        }
    }

    /// <summary>Events relayed per match, in order, to show what a room must keep for a rejoin.</summary>
    public long[] SortedRoomEvents()
    {
        lock (gate)
        {
            return [.. roomEvents.Order()];
        }
    }

    public (int Matches, int Completed, int Desyncs, int Errors) Snapshot()
    {
        lock (gate)
        {
            return (Matches, Completed, Desyncs, Errors);
        }
    }
}
