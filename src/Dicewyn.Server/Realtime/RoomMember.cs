using Dicewyn.Server.Abstractions.Rooms;

namespace Dicewyn.Server.Realtime;

/// <summary>A player inside a room grain, with the push counter of its session.</summary>
internal sealed class RoomMember(RoomMemberTicket ticket, int actor, long now)
{
    public RoomMemberTicket Ticket { get; } = ticket;

    public int Actor { get; } = actor;

    public long SessionId => Ticket.SessionId;

    public string UserId => Ticket.UserId;

    public long Seq { get; set; }

    public long LastRenewed { get; set; } = now;
}
