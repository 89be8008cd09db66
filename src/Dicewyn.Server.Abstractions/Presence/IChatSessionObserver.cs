using Orleans.Concurrency;

namespace Dicewyn.Server.Abstractions.Presence;

/// <summary>A chat connection, to which presences push.</summary>
[Alias("dicewyn.IChatSessionObserver")]
public interface IChatSessionObserver : IGrainObserver
{
    [OneWay, Alias("Push")]
    Task Push(ChatPush push);
}
