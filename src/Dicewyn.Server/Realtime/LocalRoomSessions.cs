using System.Collections.Concurrent;
using Dicewyn.Server.Abstractions.Rooms;

namespace Dicewyn.Server.Realtime;

/// <summary>
/// The room sessions whose sockets are on this node. A room hands pushes for them straight to the
/// connection instead of through an observer message, which is what keeps the relay cheap; members on
/// other nodes are still reached through their observers.
/// </summary>
internal sealed class LocalRoomSessions
{
    private readonly ConcurrentDictionary<long, IRoomSessionObserver> sessions = new();

    public void Add(long sessionId, IRoomSessionObserver connection) => sessions[sessionId] = connection;

    public void Remove(long sessionId) => sessions.TryRemove(sessionId, out _);

    public bool TryPush(RoomPush push)
    {
        if (!sessions.TryGetValue(push.SessionId, out var connection))
        {
            return false;
        }

        _ = connection.Push(push);
        return true;
    }
}
