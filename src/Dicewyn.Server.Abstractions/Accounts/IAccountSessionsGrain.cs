namespace Dicewyn.Server.Abstractions.Accounts;

/// <summary>
/// One account's live sockets across the cluster, keyed by the player id: the nodes that hold sockets of
/// the account watch it, and a logout or password reset ends them on every node at once.
/// </summary>
[Alias("dicewyn.IAccountSessionsGrain")]
public interface IAccountSessionsGrain : IGrainWithStringKey
{
    /// <summary>Registers (or renews) a node that holds sockets of this account.</summary>
    [Alias("Watch")]
    Task Watch(IAccountSessionsObserver node);

    /// <summary>Tells every watching node that sockets signed in under a generation below <paramref name="generation"/> end.</summary>
    [Alias("End")]
    Task End(long generation);
}
