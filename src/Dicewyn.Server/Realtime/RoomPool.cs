using System.Collections.Concurrent;

namespace Dicewyn.Server.Realtime;

/// <summary>
/// Empty rooms kept alive on this node for the next public room made here without a name. Making a room
/// grain and retiring it again when its players left was most of what a random join cost the server (its
/// CPU and some 60 KB of garbage a room). Only names this node drew are kept, and they go only to public,
/// open rooms, which anyone could find by a random join anyway: a private room's code is never reused.
/// A kept room that Orleans retires meanwhile is simply made again under its name.
/// </summary>
internal sealed class RoomPool
{
    /// <summary>Kept rooms per node; a node makes and empties that many in well under a second at full load.</summary>
    public const int Capacity = 1024;

    // Versions are the clients' word, so only a few get a shelf of their own.
    private const int MaxVersions = 8;

    private readonly ConcurrentDictionary<string, byte> drawn = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, ConcurrentQueue<string>> shelves = new(StringComparer.Ordinal);
    private int kept;

    /// <summary>The name for a new public room of <paramref name="version"/>: a kept room's when there is one.</summary>
    public string Draw(string version)
    {
        if (shelves.TryGetValue(version, out var shelf))
        {
            while (shelf.TryDequeue(out var name))
            {
                Interlocked.Decrement(ref kept);
                if (drawn.ContainsKey(Key(version, name)))
                {
                    return name;
                }
            }
        }

        var fresh = RoomRules.NewRoomName();
        drawn[Key(version, fresh)] = 0;
        return fresh;
    }

    /// <summary>Whether the room of <paramref name="key"/> (version and name) may stay, empty, for the next one; else forgotten.</summary>
    public bool TryKeep(string key, string version, string name)
    {
        if (drawn.ContainsKey(key) && Volatile.Read(ref kept) < Capacity
            && (shelves.TryGetValue(version, out var shelf) || (shelves.Count < MaxVersions && (shelf = shelves.GetOrAdd(version, _ => new())) is not null)))
        {
            Interlocked.Increment(ref kept);
            shelf.Enqueue(name);
            return true;
        }

        Forget(key);
        return false;
    }

    /// <summary>The room of <paramref name="key"/> is gone (or was never made): its name is not handed out again.</summary>
    public void Forget(string key) => drawn.TryRemove(key, out _);

    private static string Key(string version, string name) => Abstractions.Rooms.RoomKeys.Room(version, name);
}
