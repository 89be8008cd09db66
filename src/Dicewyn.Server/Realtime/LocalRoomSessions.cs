using System.Collections.Concurrent;
using Dicewyn.Server.Abstractions.Rooms;

namespace Dicewyn.Server.Realtime;

/// <summary>
/// The room sessions whose sockets are on this node. A room hands pushes for them straight to the
/// connection instead of through an observer message, which is what keeps the relay cheap; rooms on
/// other nodes reach them through the node's observers.
/// </summary>
internal sealed class LocalRoomSessions
{
    private readonly ConcurrentDictionary<long, IRoomSessionObserver> sessions = new();
    private readonly Lock gate = new();

    // Several, so that pushes from other nodes are not all handed on one after another; each holds its object
    // alive (the cluster keeps only a weak reference to it).
    private (NodeSessionObserver Target, IRoomSessionObserver Reference)[]? observers;

    public void Add(long sessionId, IRoomSessionObserver connection) => sessions[sessionId] = connection;

    public void Remove(long sessionId) => sessions.TryRemove(sessionId, out _);

    /// <summary>Whether the session's socket is still on this node.</summary>
    public bool Holds(long sessionId) => sessions.ContainsKey(sessionId);

    public bool TryPush(RoomPush push)
    {
        if (!sessions.TryGetValue(push.SessionId, out var connection))
        {
            return false;
        }

        _ = connection.Push(push);
        return true;
    }

    /// <summary>The observer through which rooms elsewhere push to <paramref name="sessionId"/>.</summary>
    public IRoomSessionObserver ObserverFor(long sessionId, IGrainFactory grains)
    {
        var all = Volatile.Read(ref observers) ?? Make(grains);
        return all[(int)((ulong)sessionId % (ulong)all.Length)].Reference;
    }

    private (NodeSessionObserver, IRoomSessionObserver)[] Make(IGrainFactory grains)
    {
        lock (gate)
        {
            if (observers is null)
            {
                var count = Math.Clamp(Environment.ProcessorCount, 1, 8);
                var made = new (NodeSessionObserver, IRoomSessionObserver)[count];
                for (var i = 0; i < count; i++)
                {
                    var target = new NodeSessionObserver(this);
                    made[i] = (target, grains.CreateObjectReference<IRoomSessionObserver>(target));
                }

                Volatile.Write(ref observers, made);
            }

            return observers;
        }
    }
}
