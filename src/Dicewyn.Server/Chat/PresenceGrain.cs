/*
 * Keeps one user's status in memory and pushes its changes to the watching connections. Attach and
 * Watch both register a connection and, when called again, renew its lease; Tick drops entries
 * whose lease ran out or whose silo is dead. SetStatus, Detach and Tick can all lead to Change,
 * which raises the version and pushes one encoded frame to the watchers. Once both dictionaries
 * are empty, the grain asks to be deactivated.
 */
using Dicewyn.Protocol.Chat;
using Dicewyn.Server.Abstractions.Presence;
using Dicewyn.Server.Hosting;
using Dicewyn.Server.Realtime;
using Dicewyn.Server.Sockets;
using Microsoft.Extensions.Options;
using Orleans.Placement;

namespace Dicewyn.Server.Chat;

/// <summary>
/// One user's presence: its chat connections and status, the connections watching it, and delivery of
/// private messages to it. A user with no connection left is offline (0), and its watchers are told.
/// </summary>
[PreferLocalPlacement]
internal sealed class PresenceGrain : Grain, IPresenceGrain
{
    private static readonly TimeSpan TickPeriod = TimeSpan.FromSeconds(3);

    private readonly IClusterMembershipService membership;
    private readonly RealtimeOptions options;
    private readonly TimeProvider clock;
    private readonly Dictionary<long, Entry> connections = [];
    private readonly Dictionary<long, Entry> watchers = [];
    /// <summary>
    /// Drawn once per activation and sent with each push, because the Order counts start again from
    /// zero in a new activation.
    /// </summary>
    private readonly long epoch = SessionIds.Next();
    private int status;
    private string? message;
    private long version;
    private IGrainTimer? timer;

    public PresenceGrain(IClusterMembershipService membership, IOptions<RealtimeOptions> options, TimeProvider clock)
    {
        this.membership = membership;
        this.options = options.Value;
        this.clock = clock;
    }

    private string UserId => PresenceKeys.UserOfKey(this.GetPrimaryKeyString());

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        version = NextVersion();
        timer = this.RegisterGrainTimer(Tick, TickPeriod, TickPeriod);
        return Task.CompletedTask;
    }

    public Task Attach(ChatSessionTicket ticket)
    {
        if (connections.TryGetValue(ticket.ConnectionId, out var entry))
        {
            // A repeated call only renews the lease: the first ticket and the running Order count
            // stay.
            entry.LastRenewed = clock.NowMilliseconds();
        }
        else
        {
            connections[ticket.ConnectionId] = new Entry(ticket, clock.NowMilliseconds());
        }

        return Task.CompletedTask;
    }

    public Task Detach(long connectionId)
    {
        if (connections.Remove(connectionId))
        {
            GoOfflineIfAlone();
        }

        ForgetWhenIdle();
        return Task.CompletedTask;
    }

    public Task SetStatus(long connectionId, int status, string? message)
    {
        // A connection must be attached before it can set a status, so a call from one that Tick
        // has dropped changes nothing. Repeating the current status neither moves the version nor
        // pushes.
        if (!connections.ContainsKey(connectionId) || (status == this.status && string.Equals(message, this.message, StringComparison.Ordinal)))
        {
            return Task.CompletedTask;
        }

        Change(status, message);
        return Task.CompletedTask;
    }

    public Task<PresenceStatus> Watch(ChatSessionTicket watcher)
    {
        if (watchers.TryGetValue(watcher.ConnectionId, out var entry))
        {
            entry.LastRenewed = clock.NowMilliseconds();
        }
        else
        {
            watchers[watcher.ConnectionId] = new Entry(watcher, clock.NowMilliseconds());
        }

        // The watcher is registered before the status is read, in the same turn, so no change can
        // fall between this answer and the first push.
        return Task.FromResult(new PresenceStatus(status, message, version));
    }

    public Task Unwatch(long connectionId)
    {
        watchers.Remove(connectionId);
        ForgetWhenIdle();
        return Task.CompletedTask;
    }

    public Task Deliver(string sender, string message)
    {
        // With no connection attached the message is dropped, not stored. Otherwise it is encoded
        // once for all connections, and the call returns without waiting for the pushes.
        if (connections.Count > 0)
        {
            var frame = ChatWire.Encode(new PrivateMessageNotice(sender, message, sender + ":" + UserId));
            foreach (var connection in connections.Values)
            {
                // Counts private messages per connection, so the first push carries 1, the next 2.
                connection.Order++;
                _ = connection.Ticket.Observer.Push(new ChatPush(frame, null, connection.Order, epoch));
            }
        }

        return Task.CompletedTask;
    }

    private void Change(int status, string? message)
    {
        this.status = status;
        this.message = message;
        // Grows even if the clock stands still or steps back: at version 1000 with the clock at
        // 990, the next version is 1001.
        version = Math.Max(version + 1, NextVersion());
        if (watchers.Count == 0)
        {
            return;
        }

        var frame = ChatWire.Encode(new StatusNotice(UserId, status, message));
        foreach (var watcher in watchers.Values)
        {
            _ = watcher.Ticket.Observer.Push(new ChatPush(frame, UserId, version, epoch));
        }
    }

    private void GoOfflineIfAlone()
    {
        // Status 0 without a message is already the offline state, so watchers are not told twice.
        if (connections.Count == 0 && (status != 0 || message is not null))
        {
            Change(0, null);
        }
    }

    /// <summary>
    /// Nothing is lost by deactivating here: a status needs an attached connection, and losing the
    /// last one has already reset it to 0.
    /// </summary>
    private void ForgetWhenIdle()
    {
        if (connections.Count == 0 && watchers.Count == 0)
        {
            DeactivateOnIdle();
        }
    }

    private Task Tick(CancellationToken cancellationToken)
    {
        var now = clock.NowMilliseconds();
        var lease = (long)(options.LeaseSeconds * 1000);
        var snapshot = membership.CurrentSnapshot;
        // With a lease of 10 seconds, an entry renewed 10000 ms ago stays and one renewed 10001 ms
        // ago goes. A dead silo's entries go at once, without waiting for the lease.
        bool Gone(Entry e) => now - e.LastRenewed > lease || snapshot.GetSiloStatus(e.Ticket.Silo) == SiloStatus.Dead;

        var lost = false;
        foreach (var (id, entry) in connections.ToArray())
        {
            if (Gone(entry))
            {
                connections.Remove(id);
                lost = true;
            }
        }

        foreach (var (id, entry) in watchers.ToArray())
        {
            if (Gone(entry))
            {
                watchers.Remove(id);
            }
        }

        // Runs after the watchers are pruned, so the offline notice goes only to those still
        // present.
        if (lost)
        {
            GoOfflineIfAlone();
        }

        ForgetWhenIdle();
        return Task.CompletedTask;
    }

    // Versions keep growing across activations, so a watcher never takes a fresh activation's news for old news.
    private long NextVersion() => clock.GetUtcNow().UtcTicks;

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        timer?.Dispose();
        return Task.CompletedTask;
    }

    private sealed class Entry(ChatSessionTicket ticket, long now)
    {
        public ChatSessionTicket Ticket { get; } = ticket;

        public long LastRenewed { get; set; } = now;

        public long Order { get; set; }
    }
}
