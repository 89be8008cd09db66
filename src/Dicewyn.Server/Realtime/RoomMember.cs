using Dicewyn.Server.Abstractions.Rooms;

namespace Dicewyn.Server.Realtime;

/// <summary>A player inside a room grain, with the push counter of its session.</summary>
internal sealed class RoomMember(RoomMemberTicket ticket, int actor, long now)
{
    private long seq;

    public RoomMemberTicket Ticket { get; } = ticket;

    public int Actor { get; } = actor;

    public long SessionId => Ticket.SessionId;

    public string UserId => Ticket.UserId;

    /// <summary>When the session last renewed its place; read and written by the grain only.</summary>
    public long LastRenewed { get; set; } = now;

    /// <summary>
    /// The number of the next push to this session. The grain and the socket threads of the other players
    /// all push, so it is taken atomically; the connection puts pushes that overtake each other back in order.
    /// </summary>
    public long NextSeq() => Interlocked.Increment(ref seq);
}
