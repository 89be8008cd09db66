using System.Collections.Concurrent;

namespace Dicewyn.Server.Realtime;

/// <summary>The relays of the rooms that live on this node, by room grain key, and the empty rooms kept for reuse.</summary>
internal sealed class LocalRooms
{
    public RoomPool Pool { get; } = new();

    private readonly ConcurrentDictionary<string, RoomRelay> rooms = new(StringComparer.Ordinal);

    public void Add(string key, RoomRelay relay) => rooms[key] = relay;

    public void Remove(string key, RoomRelay relay) => rooms.TryRemove(new KeyValuePair<string, RoomRelay>(key, relay));

    public RoomRelay? Find(string key) => rooms.TryGetValue(key, out var relay) ? relay : null;

    /// <summary>Every room on this node now, with its key.</summary>
    public IEnumerable<KeyValuePair<string, RoomRelay>> All => rooms;
}
