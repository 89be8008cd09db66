using System.Collections.Concurrent;

namespace Dicewyn.Server.Auth;

/// <summary>
/// A table whose entries go once they have been idle for one to two periods: each period the live
/// table becomes the old one and a fresh one starts; an entry used again moves back. Dropping idle
/// entries costs nothing per use, however many a spray of addresses left behind.
/// </summary>
internal sealed class AgingTable<T>(TimeSpan period, DateTimeOffset start)
    where T : class
{
    private readonly Lock gate = new();
    private volatile ConcurrentDictionary<string, T> current = new(StringComparer.Ordinal);
    private volatile ConcurrentDictionary<string, T> previous = new(StringComparer.Ordinal);
    private DateTimeOffset rotatedAt = start;

    public int Count => current.Count + previous.Count;

    public T Get(string key, Func<T> create, DateTimeOffset now)
    {
        RotateIfDue(now);
        if (current.TryGetValue(key, out var found))
        {
            return found;
        }
        lock (gate)
        {
            if (current.TryGetValue(key, out found))
            {
                return found;
            }
            if (!previous.TryRemove(key, out found))
            {
                found = create();
            }
            current[key] = found;
            return found;
        }
    }

    public void Remove(string key)
    {
        lock (gate)
        {
            current.TryRemove(key, out _);
            previous.TryRemove(key, out _);
        }
    }

    private void RotateIfDue(DateTimeOffset now)
    {
        if (now - rotatedAt < period)
        {
            return;
        }
        lock (gate)
        {
            if (now - rotatedAt < period)
            {
                return;
            }
            previous = now - rotatedAt < period * 2 ? current : new ConcurrentDictionary<string, T>(StringComparer.Ordinal);
            current = new ConcurrentDictionary<string, T>(StringComparer.Ordinal);
            rotatedAt = now;
        }
    }
}
