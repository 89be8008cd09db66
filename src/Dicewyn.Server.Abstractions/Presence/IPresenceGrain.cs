namespace Dicewyn.Server.Abstractions.Presence;

/// <summary>
/// One user's presence, keyed by <see cref="PresenceKeys.User"/>: the user's chat connections, its
/// status, the connections watching it, and delivery of private messages to it.
/// </summary>
[Alias("dicewyn.IPresenceGrain")]
public interface IPresenceGrain : IGrainWithStringKey
{
    /// <summary>Registers (or renews) one of the user's own connections.</summary>
    [Alias("Attach")]
    Task Attach(ChatSessionTicket ticket);

    [Alias("Detach")]
    Task Detach(long connectionId);

    [Alias("SetStatus")]
    Task SetStatus(long connectionId, int status, string? message);

    /// <summary>Registers (or renews) a watcher; answers the current status.</summary>
    [Alias("Watch")]
    Task<PresenceStatus> Watch(ChatSessionTicket watcher);

    [Alias("Unwatch")]
    Task Unwatch(long connectionId);

    /// <summary>Delivers a private message from the authenticated <paramref name="sender"/> to every connection of this user.</summary>
    [Alias("Deliver")]
    Task Deliver(string sender, string message);
}
