using System.Collections.Concurrent;

namespace Dicewyn.Server.Storage;

/// <summary>
/// Whole player records read before, for a store that is the only writer of its records. A write takes its
/// player's record out before it starts and again once it has ended, and while it is in flight nothing of
/// that player is added; a read that began before a write of its player ended adds nothing, so no answer
/// after a write's answer shows the record from before it.
/// </summary>
internal sealed class RecordCache
{
    /// <summary>About this many bytes of records at most; past them the cache starts again empty.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    private const int Stripes = 64;
    private readonly ConcurrentDictionary<string, (IReadOnlyList<StoredEntry> Entries, long Bytes)> records = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> writing = new(StringComparer.Ordinal);
    private readonly long[] epochs = new long[Stripes];
    private readonly Lock gate = new();
    private long bytes;

    public bool TryGet(string playerId, out IReadOnlyList<StoredEntry> entries)
    {
        var found = records.TryGetValue(playerId, out var record);
        entries = record.Entries;
        return found;
    }

    /// <summary>Taken before reading the store, handed back with what was read.</summary>
    public long Stamp(string playerId)
    {
        lock (gate)
        {
            return epochs[Stripe(playerId)];
        }
    }

    public void Offer(string playerId, IReadOnlyList<StoredEntry> entries, long stamp)
    {
        // Empty records are not kept: any well-formed id could be asked for.
        if (entries.Count == 0)
        {
            return;
        }
        var size = 64L + entries.Sum(e => 48L + (2L * (e.Key.Length + e.Value.Length)));
        lock (gate)
        {
            if (writing.ContainsKey(playerId) || epochs[Stripe(playerId)] != stamp)
            {
                return;
            }
            if (bytes + size > MaxBytes)
            {
                records.Clear();
                bytes = 0;
            }
            Remove(playerId);
            records[playerId] = (entries, size);
            bytes += size;
        }
    }

    /// <summary>Runs a write of the player's record with the cache standing aside for that player.</summary>
    public async Task<T> WriteAsync<T>(string playerId, Func<Task<T>> write)
    {
        lock (gate)
        {
            writing[playerId] = writing.GetValueOrDefault(playerId) + 1;
            epochs[Stripe(playerId)]++;
            Remove(playerId);
        }
        try
        {
            return await write();
        }
        finally
        {
            lock (gate)
            {
                if (--writing[playerId] == 0)
                {
                    writing.Remove(playerId);
                }
                epochs[Stripe(playerId)]++;
                Remove(playerId);
            }
        }
    }

    private void Remove(string playerId)
    {
        if (records.TryRemove(playerId, out var old))
        {
            bytes -= old.Bytes;
        }
    }

    private static int Stripe(string playerId) => (int)((uint)StringComparer.Ordinal.GetHashCode(playerId) % Stripes);
}
