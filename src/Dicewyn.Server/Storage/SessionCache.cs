using System.Collections.Concurrent;

namespace Dicewyn.Server.Storage;

/// <summary>
/// Sessions read before, for a store that is the only writer of its sessions. While any session write is in
/// flight nothing is answered from here and nothing is added; each write, once saved, takes out its
/// player's sessions. A read that began before a write ended adds nothing, so no ended session comes back.
/// </summary>
internal sealed class SessionCache
{
    /// <summary>Past this many the cache starts again empty.</summary>
    public const int MaxSessions = 100_000;

    private readonly ConcurrentDictionary<string, StoredSession> byToken = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<string>> tokensOf = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private long epoch;
    private int writing;

    public bool TryGet(string tokenHash, out StoredSession? session)
    {
        session = null;
        return Volatile.Read(ref writing) == 0 && byToken.TryGetValue(tokenHash, out session);
    }

    /// <summary>Taken before reading the store, handed back with what was read.</summary>
    public long Stamp()
    {
        lock (gate)
        {
            return epoch;
        }
    }

    public void Offer(string tokenHash, StoredSession session, long stamp)
    {
        lock (gate)
        {
            if (writing > 0 || epoch != stamp)
            {
                return;
            }
            if (byToken.Count >= MaxSessions)
            {
                byToken.Clear();
                tokensOf.Clear();
            }
            byToken[tokenHash] = session;
            if (!tokensOf.TryGetValue(session.PlayerId, out var tokens))
            {
                tokensOf[session.PlayerId] = tokens = new HashSet<string>(StringComparer.Ordinal);
            }
            tokens.Add(tokenHash);
        }
    }

    /// <summary>Runs a session write: the cache stands aside until it has ended, then forgets what it changed.</summary>
    public async Task<T> WriteAsync<T>(Func<Task<T>> write, Func<T, (string? PlayerId, string? TokenHash)> changed)
    {
        lock (gate)
        {
            writing++;
            epoch++;
        }
        T result;
        try
        {
            result = await write();
        }
        catch
        {
            // Not saved, but what it would have changed is not known: forget everything.
            lock (gate)
            {
                byToken.Clear();
                tokensOf.Clear();
                epoch++;
                writing--;
            }
            throw;
        }
        var (playerId, tokenHash) = changed(result);
        lock (gate)
        {
            if (tokenHash is not null && byToken.TryRemove(tokenHash, out var session))
            {
                Forget(session.PlayerId, tokenHash);
            }
            if (playerId is not null && tokensOf.Remove(playerId, out var tokens))
            {
                foreach (var token in tokens)
                {
                    byToken.TryRemove(token, out _);
                }
            }
            epoch++;
            writing--;
        }
        return result;
    }

    private void Forget(string playerId, string tokenHash)
    {
        if (tokensOf.TryGetValue(playerId, out var tokens))
        {
            tokens.Remove(tokenHash);
            if (tokens.Count == 0)
            {
                tokensOf.Remove(playerId);
            }
        }
    }
}
