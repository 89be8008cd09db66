using System.Collections.Concurrent;
using Dicewyn.Server.Hosting;
using Dicewyn.Server.Realtime;
using Microsoft.Extensions.Options;

namespace Dicewyn.Server.Sockets;

/// <summary>
/// Every open room and chat socket: drops the silent ones and the ones that never authenticated, drives
/// their renewals, and when the server stops lets each one leave its room and presence before the silo goes.
/// </summary>
internal sealed class ConnectionRegistry : IHostedLifecycleService, IDisposable
{
    // Each connection's renewal falls due at its own moment; sweeping often takes them a few at a time
    // instead of a whole second's worth of grain calls in one burst that held up the relay.
    private static readonly TimeSpan SweepPeriod = TimeSpan.FromMilliseconds(100);

    private readonly ConcurrentDictionary<WebSocketPeer, byte> peers = new();
    // What the sweep walks, made anew only after a socket came or went: walking the dictionary itself ten
    // times a second was most of an idle server's work.
    private WebSocketPeer[] swept = [];
    private int changed;
    private long lastMessage;
    private readonly RealtimeOptions options;
    private readonly TimeProvider clock;
    private ITimer? timer;

    public ConnectionRegistry(IOptions<RealtimeOptions> options, TimeProvider clock)
    {
        this.options = options.Value;
        this.clock = clock;
        Capacity = SocketBudget.FromLimits(this.options.MaxSockets);
    }

    public int Count => peers.Count;

    /// <summary>When any socket last brought a message or opened, as of the last sweep (WebSocket pings do not count).</summary>
    public long LastMessage => Volatile.Read(ref lastMessage);

    public int Capacity { get; }

    public bool Stopping { get; private set; }

    public void Add(WebSocketPeer peer)
    {
        peers.TryAdd(peer, 0);
        Volatile.Write(ref changed, 1);
    }

    public void Remove(WebSocketPeer peer)
    {
        peers.TryRemove(peer, out _);
        Volatile.Write(ref changed, 1);
    }

    private void Sweep()
    {
        var now = clock.NowMilliseconds();
        var keepAlive = (long)(options.KeepAliveSeconds * 1000);
        var authentication = (long)(options.AuthenticationSeconds * 1000);
        if (Interlocked.Exchange(ref changed, 0) == 1)
        {
            swept = [.. peers.Keys];
        }

        var latest = Volatile.Read(ref lastMessage);
        foreach (var peer in swept)
        {
            latest = Math.Max(latest, peer.LastMessage);
            if (now - peer.LastReceived > keepAlive || (!peer.IsAuthenticated && now - peer.OpenedAt > authentication))
            {
                peer.Abort();
                continue;
            }

            peer.OnTick(now);
        }

        Volatile.Write(ref lastMessage, latest);
    }

    public Task StartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        timer = clock.CreateTimer(_ => Sweep(), null, SweepPeriod, SweepPeriod);
        return Task.CompletedTask;
    }

    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public async Task StoppingAsync(CancellationToken cancellationToken)
    {
        // Runs before the web server and the silo stop: players leave their rooms for the others now,
        // rather than when their leases run out.
        Stopping = true;
        var all = peers.Keys.Select(p => p.ShutdownAsync()).ToArray();
        await Task.WhenAny(Task.WhenAll(all), Task.Delay(TimeSpan.FromSeconds(5), clock, cancellationToken)).ConfigureAwait(false);
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        timer?.Dispose();
        return Task.CompletedTask;
    }

    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public void Dispose() => timer?.Dispose();
}
