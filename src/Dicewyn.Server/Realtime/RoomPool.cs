using System.Collections.Concurrent;
using Dicewyn.Server.Abstractions.Rooms;

namespace Dicewyn.Server.Realtime;

/// <summary>
/// Empty rooms kept alive on this node for the next public room made here without a name. Making a room
/// grain and retiring it again when its players left was a large part of what a random join cost the
/// server. Only names this node drew are kept, and they go only to public, open rooms, which anyone could
/// find by a random join anyway: a private room's code is never reused. A kept room that Orleans retires
/// (idle long enough) is forgotten and gives its place back.
/// </summary>
internal sealed class RoomPool
{
    /// <summary>Kept rooms per node; a node makes and empties that many in well under a second at full load.</summary>
    public const int Capacity = 1024;

    private const byte InUse = 0;
    private const byte Kept = 1;

    // Room keys of the names drawn here whose rooms live, in use or kept.
    private readonly ConcurrentDictionary<string, byte> drawn = new(StringComparer.Ordinal);

    // One shelf per client version; a shelf found empty is dropped, so versions no longer played leave nothing.
    private readonly ConcurrentDictionary<string, ConcurrentQueue<string>> shelves = new(StringComparer.Ordinal);
    private int kept;

    /// <summary>The name for a new public room of <paramref name="version"/>: a kept room's when there is one.</summary>
    public string Draw(string version)
    {
        if (shelves.TryGetValue(version, out var shelf))
        {
            while (shelf.TryDequeue(out var name))
            {
                // A name whose room was retired meanwhile gave its place back already.
                if (drawn.TryUpdate(RoomKeys.Room(version, name), InUse, Kept))
                {
                    Interlocked.Decrement(ref kept);
                    return name;
                }
            }

            // A room kept on it meanwhile only misses reuse, and gives its place back when it is retired.
            shelves.TryRemove(new KeyValuePair<string, ConcurrentQueue<string>>(version, shelf));
        }

        var fresh = RoomRules.NewRoomName();
        drawn[RoomKeys.Room(version, fresh)] = InUse;
        return fresh;
    }

    /// <summary>Whether the emptied room of <paramref name="key"/> may stay for the next one; when not, it is forgotten.</summary>
    public bool TryKeep(string key, string version, string name)
    {
        if (Interlocked.Increment(ref kept) <= Capacity && drawn.TryUpdate(key, Kept, InUse))
        {
            shelves.GetOrAdd(version, _ => new()).Enqueue(name);
            return true;
        }

        Interlocked.Decrement(ref kept);
        Forget(key);
        return false;
    }

    /// <summary>The room of <paramref name="key"/> is gone (or was never made): its name is not handed out again.</summary>
    public void Forget(string key)
    {
        if (drawn.TryRemove(key, out var state) && state == Kept)
        {
            Interlocked.Decrement(ref kept);
        }
    }
}
