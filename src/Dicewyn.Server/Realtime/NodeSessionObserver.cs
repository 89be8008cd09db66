using Dicewyn.Server.Abstractions.Rooms;

namespace Dicewyn.Server.Realtime;

/// <summary>
/// What rooms on other nodes push to through the cluster for the sessions on this node: a push names its
/// session, so a few of these for the whole node do what one observer per connection did, without each
/// connection holding an observer of its own for all its life.
/// </summary>
internal sealed class NodeSessionObserver(LocalRoomSessions local) : IRoomSessionObserver
{
    public Task Push(RoomPush push)
    {
        if (!local.TryPush(push))
        {
            // The socket closed as the push was on its way; the room hears of the leave in a moment.
            RealtimeMetrics.PushDropped();
        }

        return Task.CompletedTask;
    }
}
