using Dicewyn.Server.Abstractions.Accounts;

namespace Dicewyn.Server.Auth;

/// <summary>
/// The nodes holding sockets of one account. A node renews its watch while it holds any; one not heard
/// from for longer than that is forgotten. Ending is a one-way message to each, so a node that died
/// costs nothing.
/// </summary>
internal sealed class AccountSessionsGrain : Grain, IAccountSessionsGrain
{
    /// <summary>How often a node renews its watch; well inside the grain's idle collection time.</summary>
    public static readonly TimeSpan RenewEvery = TimeSpan.FromMinutes(2);

    private readonly Dictionary<IAccountSessionsObserver, DateTimeOffset> nodes = [];
    private readonly TimeProvider clock;

    public AccountSessionsGrain(TimeProvider clock) => this.clock = clock;

    public Task Watch(IAccountSessionsObserver node)
    {
        var now = clock.GetUtcNow();
        nodes[node] = now;
        foreach (var stale in nodes.Where(n => now - n.Value > RenewEvery * 3).Select(n => n.Key).ToArray())
        {
            nodes.Remove(stale);
        }
        return Task.CompletedTask;
    }

    public Task End(long generation)
    {
        foreach (var node in nodes.Keys)
        {
            _ = node.Ended(this.GetPrimaryKeyString(), generation);
        }
        return Task.CompletedTask;
    }
}
