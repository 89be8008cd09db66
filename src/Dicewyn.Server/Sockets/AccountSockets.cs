using System.Collections.Concurrent;
using Dicewyn.Server.Abstractions.Accounts;
using Dicewyn.Server.Auth;
using Dicewyn.Server.Cluster;
using Dicewyn.Server.Storage;

namespace Dicewyn.Server.Sockets;

/// <summary>
/// This node's authenticated sockets by account and its open sockets by address: caps both, refuses a
/// room token issued before the account's last logout or reset, and ends the account's sockets when any
/// node of the cluster says its sessions ended (through the account's <see cref="IAccountSessionsGrain"/>,
/// which this node watches while it holds sockets of that account, renewing now and then and checking the
/// store's generation each time, so a missed message is made good within minutes).
/// </summary>
internal sealed partial class AccountSockets : IAccountSessionsObserver, IDisposable
{
    public const string SignedOut = "The account signed out or changed its password; sign in again";

    private readonly IServiceProvider services;
    private readonly IBackendStore store;
    private readonly SocketLimits limits;
    private readonly TimeProvider clock;
    private readonly ILogger logger;
    private readonly ConcurrentDictionary<string, int> addresses = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private readonly Dictionary<string, Holding> accounts = new(StringComparer.Ordinal);
    private readonly ITimer renewer;
    private IAccountSessionsObserver? self;

    public AccountSockets(IServiceProvider services, IBackendStore store, SocketLimits limits, TimeProvider clock, ILogger<AccountSockets> logger)
    {
        this.services = services;
        this.store = store;
        this.limits = limits;
        this.clock = clock;
        this.logger = logger;
        var period = AccountSessionsGrain.RenewEvery / 4;
        renewer = clock.CreateTimer(_ => _ = RenewAsync(), null, period, period);
    }

    private int PerAddress => (int)Math.Max(limits.MinPerAddress,
        Math.Min(int.MaxValue, services.GetRequiredService<ConnectionRegistry>().Capacity * limits.AddressShare));

    /// <summary>Counts a new socket from <paramref name="address"/>; false when the address holds its share already.</summary>
    public bool TryOpen(string address)
    {
        if (!limits.Enabled)
        {
            return true;
        }
        var cap = PerAddress;
        while (true)
        {
            var held = addresses.GetOrAdd(address, 0);
            if (held >= cap)
            {
                return false;
            }
            if (addresses.TryUpdate(address, held + 1, held))
            {
                return true;
            }
        }
    }

    public void Closed(string address)
    {
        if (!limits.Enabled)
        {
            return;
        }
        while (addresses.TryGetValue(address, out var held))
        {
            if (held <= 1 ? addresses.TryRemove(new KeyValuePair<string, int>(address, held)) : addresses.TryUpdate(address, held - 1, held))
            {
                return;
            }
        }
    }

    /// <summary>Admits a signed-in socket of the account, or says why not; admitted sockets are let go when they close.</summary>
    public async ValueTask<string?> AdmitAsync(WebSocketPeer peer, string userId, long generation)
    {
        // Off the socket thread: the store may block (SQLite does its work synchronously), and a blocked socket
        // thread would hold up every other socket it serves.
        var current = await Task.Run(() => store.GetTokenGenerationAsync(userId)).ConfigureAwait(false);
        if (generation < current)
        {
            return "The room token has ended (the account signed out or changed its password); sign in again";
        }
        bool watch;
        lock (gate)
        {
            if (!accounts.TryGetValue(userId, out var holding))
            {
                holding = new Holding();
                accounts[userId] = holding;
            }
            var service = peer.GetType();
            if (limits.Enabled && holding.Peers.Count(p => p.Peer.GetType() == service) >= limits.PerAccount)
            {
                return $"This account holds {limits.PerAccount} connections to this service already; close one first";
            }
            holding.Peers.Add((peer, generation));
            watch = holding.WatchedAt is null;
            holding.WatchedAt ??= clock.GetUtcNow();
        }
        peer.ReleaseWhenGone(this, userId);
        if (watch)
        {
            await WatchAsync(userId).ConfigureAwait(false);
        }
        return null;
    }

    public Task Ended(string playerId, long generation)
    {
        List<WebSocketPeer> ending = [];
        lock (gate)
        {
            if (accounts.TryGetValue(playerId, out var holding))
            {
                ending.AddRange(holding.Peers.Where(p => p.Generation < generation).Select(p => p.Peer));
                holding.Peers.RemoveAll(p => p.Generation < generation);
            }
        }
        foreach (var peer in ending)
        {
            peer.End(SignedOut);
        }
        return Task.CompletedTask;
    }

    /// <summary>Gives back the place of a socket that is gone.</summary>
    internal void Release(string userId, WebSocketPeer peer)
    {
        lock (gate)
        {
            if (accounts.TryGetValue(userId, out var holding))
            {
                holding.Peers.RemoveAll(p => p.Peer == peer);
                if (holding.Peers.Count == 0)
                {
                    accounts.Remove(userId);
                }
            }
        }
    }

    private async Task WatchAsync(string userId)
    {
        try
        {
            self ??= services.GetRequiredService<IGrainFactory>().CreateObjectReference<IAccountSessionsObserver>(this);
            await services.GetRequiredService<IGrainFactory>().Grain<IAccountSessionsGrain>(userId).Watch(self).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OrleansException or TimeoutException)
        {
            LogWatchFailed(logger, e.GetType().Name);
        }
    }

    // Renews the watches that are due and checks each account's generation in the store, in case an
    // ending was missed while a node or the grain was away.
    private async Task RenewAsync()
    {
        var now = clock.GetUtcNow();
        string[] due;
        lock (gate)
        {
            due = [.. accounts.Where(a => a.Value.WatchedAt is { } at && now - at >= AccountSessionsGrain.RenewEvery).Select(a => a.Key)];
            foreach (var userId in due)
            {
                accounts[userId].WatchedAt = now;
            }
        }
        foreach (var userId in due)
        {
            try
            {
                await WatchAsync(userId).ConfigureAwait(false);
                await Ended(userId, await store.GetTokenGenerationAsync(userId).ConfigureAwait(false)).ConfigureAwait(false);
            }
            catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException)
            {
                LogWatchFailed(logger, e.GetType().Name);
            }
        }
    }

    public void Dispose() => renewer.Dispose();

    [LoggerMessage(Level = LogLevel.Warning, Message = "Watching an account's sessions failed: {Failure}")]
    private static partial void LogWatchFailed(ILogger logger, string failure);

    private sealed class Holding
    {
        public List<(WebSocketPeer Peer, long Generation)> Peers { get; } = [];

        public DateTimeOffset? WatchedAt { get; set; }
    }
}
