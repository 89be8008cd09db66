using Dicewyn.Protocol.Realtime;
using Dicewyn.Server.Abstractions.Rooms;

namespace Dicewyn.Server.Realtime;

/// <summary>
/// A live room's players and their push counters, shared by the room grain and the sockets on the
/// room's own node. The grain still decides who is in the room; a socket on this node relays its events
/// here directly rather than through a grain call. Everything runs under <see cref="Gate"/>, which is also
/// what keeps every player's pushes in one order.
/// </summary>
internal sealed class RoomRelay(LocalRoomSessions local, SiloAddress here)
{
    public object Gate { get; } = new();

    public List<RoomMember> Members { get; } = [];

    /// <summary>False once the room is empty or its grain went away.</summary>
    public bool Alive { get; set; }

    /// <summary>Sends an event to every other player; false when the session is not in the room.</summary>
    public bool TryRelay(long sessionId, byte code, int? integer, string? text)
    {
        lock (Gate)
        {
            if (!Alive || Find(sessionId) is not { } sender)
            {
                return false;
            }

            sender.LastRenewed = Environment.TickCount64;
            if (Members.Count > 1)
            {
                // Encoded once, whatever the number of receivers.
                var frame = EventFrame.Encode(code, integer, text, sender.Actor);
                foreach (var other in Members)
                {
                    if (other != sender)
                    {
                        PushTo(other, frame);
                    }
                }
            }

            return true;
        }
    }

    // A plain loop: a lambda here would cost an allocation on every event.
    private RoomMember? Find(long sessionId)
    {
        foreach (var member in Members)
        {
            if (member.SessionId == sessionId)
            {
                return member;
            }
        }

        return null;
    }

    /// <summary>Pushes to one player in its session's order. The caller holds <see cref="Gate"/>.</summary>
    public void PushTo(RoomMember member, byte[] frame, bool evicted = false)
    {
        member.Seq++;
        var push = new RoomPush(member.SessionId, member.Seq, frame, evicted);
        if (!member.Ticket.Silo.Equals(here) || !local.TryPush(push))
        {
            _ = member.Ticket.Observer.Push(push);
        }
    }
}
