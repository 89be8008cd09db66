using Dicewyn.Server.Abstractions.Rooms;

namespace Dicewyn.Server.Realtime;

/// <summary>
/// What the sockets on a live room's own node need to relay its events without a grain call: the players,
/// as an immutable list that only the room grain replaces. A socket thread reads whichever list is current
/// and never changes it, so membership has one writer and the relay takes no lock. Every event relayed is
/// also kept in the match's log.
/// </summary>
internal sealed class RoomRelay(LocalRoomSessions local, SiloAddress here, int logCapacity)
{
    // Null while the room is not open (not created yet, emptied, or its grain gone).
    private RoomMember[]? members;

    // Spectators of the match: they get every event and send none.
    private RoomMember[] watchers = [];

    /// <summary>The players events go to now (none while the room is not open).</summary>
    public RoomMember[] Players => Volatile.Read(ref members) ?? [];

    /// <summary>The spectators events go to now.</summary>
    public RoomMember[] Watchers => Volatile.Read(ref watchers);

    /// <summary>Whether <paramref name="member"/>'s socket is on this relay's node.</summary>
    public bool IsHere(RoomMember member) => member.Ticket.Silo.Equals(here);

    /// <summary>The events relayed so far.</summary>
    public MatchLog Log { get; } = new(logCapacity);

    // Held from taking an event's place in the log until it is pushed to everyone. A receiver's pushes are handed on
    // in the order of their numbers, and the game client drops an event whose place is not past the last it saw (a
    // second copy after a return); two events relayed at once would otherwise be numbered for some receiver against
    // the order of their places, and the earlier one lost there. Only events of the same room ever wait on it.
    private readonly Lock order = new();

    /// <summary>
    /// Makes <paramref name="current"/> the players that events go to; the grain's call only. A full fence: a
    /// read of the log after it sees every event that was not relayed to the new list.
    /// </summary>
    public void Publish(RoomMember[] current) => Interlocked.Exchange(ref members, current);

    /// <summary>
    /// Makes <paramref name="current"/> the spectators that events go to as well; the grain's call only. A full
    /// fence, as <see cref="Publish"/>.
    /// </summary>
    public void PublishWatchers(RoomMember[] current) => Interlocked.Exchange(ref watchers, current);

    /// <summary>No more events through this relay; the grain's call only.</summary>
    public void Close()
    {
        Volatile.Write(ref members, null);
        Volatile.Write(ref watchers, []);
    }

    /// <summary>Sends an event to every other player; false when the session is not in the room.</summary>
    public bool TryRelay(long sessionId, byte code, int? integer, string? text)
    {
        if (Volatile.Read(ref members) is not { } current || Find(current, sessionId) is not { } sender)
        {
            return false;
        }

        lock (order)
        {
            // Encoded once, whatever the number of receivers. The place is taken before the receivers are read
            // again: a player put back into the list meanwhile either gets this event live or finds it in the log
            // (or both, and drops the second copy by its place).
            var frame = Stamp(code, integer, text, sender.Actor, sender.Actor);
            var receivers = Volatile.Read(ref members) ?? current;
            foreach (var other in receivers)
            {
                if (other.SessionId != sessionId)
                {
                    PushTo(other, frame);
                }
            }

            foreach (var watcher in Volatile.Read(ref watchers))
            {
                PushTo(watcher, frame);
            }
        }

        return true;
    }

    /// <summary>
    /// Sends what the room itself raises (a drawn roll) to <paramref name="players"/> and <paramref name="spectators"/>,
    /// kept in the log as sent by no player, in the order of its place among the events relayed meanwhile.
    /// </summary>
    public void SendFromRoom(byte code, string text, int actor, List<RoomMember> players, List<RoomMember> spectators)
    {
        lock (order)
        {
            var frame = Stamp(code, null, text, actor, MatchLog.NoActor);
            foreach (var member in players)
            {
                PushTo(member, frame);
            }

            foreach (var watcher in spectators)
            {
                PushTo(watcher, frame);
            }
        }
    }

    // Takes the event's place in the log and encodes it with it; the caller holds the order until it is pushed.
    private byte[] Stamp(byte code, int? integer, string? text, int actor, int logActor)
    {
        var place = Log.Reserve();
        byte[] frame = [];
        try
        {
            frame = EventFrame.Encode(code, integer, text, actor, place == 0 ? null : place);
        }
        finally
        {
            if (place != 0)
            {
                Log.Store(place, logActor, frame);
            }
        }

        return frame;
    }

    // A plain loop: a lambda here would cost an allocation on every event.
    private static RoomMember? Find(RoomMember[] current, long sessionId)
    {
        foreach (var member in current)
        {
            if (member.SessionId == sessionId)
            {
                return member;
            }
        }

        return null;
    }

    /// <summary>Pushes to one player, numbered in its session's order.</summary>
    public void PushTo(RoomMember member, byte[] frame, bool evicted = false)
    {
        var push = new RoomPush(member.SessionId, member.NextSeq(), frame, evicted);
        if (!member.Ticket.Silo.Equals(here))
        {
            _ = member.Ticket.Observer.Push(push);
        }
        else if (!local.TryPush(push))
        {
            // The session's socket on this node is gone and its observer with it; the room hears of the
            // leave in a moment.
            RealtimeMetrics.PushDropped();
        }
    }
}
