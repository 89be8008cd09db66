using Orleans.Concurrency;

namespace Dicewyn.Server.Abstractions.Accounts;

/// <summary>A node's registry of authenticated sockets, told when an account's sessions end.</summary>
[Alias("dicewyn.IAccountSessionsObserver")]
public interface IAccountSessionsObserver : IGrainObserver
{
    [OneWay, Alias("Ended")]
    Task Ended(string playerId, long generation);
}
