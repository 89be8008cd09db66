using Orleans.Concurrency;

namespace Dicewyn.Server.Abstractions.Rooms;

/// <summary>A room member's connection, to which the room pushes.</summary>
[Alias("dicewyn.IRoomSessionObserver")]
public interface IRoomSessionObserver : IGrainObserver
{
    [OneWay, Alias("Push")]
    Task Push(RoomPush push);
}
