using Dicewyn.Server.Abstractions.Rooms;
using Dicewyn.Server.Cluster;
using Dicewyn.Server.Hosting;
using Microsoft.Extensions.Options;

namespace Dicewyn.Server.Realtime;

/// <summary>
/// The leases of the players and spectators whose sockets are on the same node as their room. The node knows
/// which sessions it still holds, so they renew nothing (a grain call per socket every few seconds was most of
/// what idle sockets in rooms allocated); a session that the node no longer holds but its room still lists (its
/// leave was lost on the way) is taken out as its lease would have run out: no later than a lease after the
/// last renewal it would have made.
/// </summary>
internal sealed partial class LocalLeaseSweep(
    LocalRooms rooms,
    LocalRoomSessions sessions,
    IGrainFactory grains,
    IOptions<RealtimeOptions> options,
    TimeProvider clock,
    ILogger<LocalLeaseSweep> log) : BackgroundService
{
    /// <summary>How often the rooms on this node are looked through.</summary>
    public static readonly TimeSpan Period = TimeSpan.FromSeconds(1);

    private readonly Lock gate = new();

    // Sessions listed by a room here but gone from the node: since when, and the sweep that last saw them.
    private readonly Dictionary<long, (long Since, long Sweep)> missing = [];
    private long sweeps;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Period, clock);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false))
            {
                Sweep();
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Looks through the rooms on this node once; takes out the sessions missing for long enough.</summary>
    public void Sweep()
    {
        var now = clock.NowMilliseconds();

        // A renewing session renewed at most a renew period before it went; its lease ran from there.
        var limit = (long)(Math.Max(0, options.Value.LeaseSeconds - options.Value.RenewSeconds) * 1000);
        lock (gate)
        {
            var sweep = ++sweeps;
            foreach (var (key, relay) in rooms.All)
            {
                Look(key, relay, relay.Players, now, limit, sweep);
                Look(key, relay, relay.Watchers, now, limit, sweep);
            }

            if (missing.Count > 0)
            {
                foreach (var stale in missing.Where(m => m.Value.Sweep != sweep).Select(m => m.Key).ToArray())
                {
                    missing.Remove(stale);
                }
            }
        }
    }

    private void Look(string key, RoomRelay relay, RoomMember[] listed, long now, long limit, long sweep)
    {
        foreach (var member in listed)
        {
            if (!relay.IsHere(member) || sessions.Holds(member.SessionId))
            {
                continue;
            }

            var since = missing.TryGetValue(member.SessionId, out var seen) ? seen.Since : now;
            if (now - since > limit)
            {
                // Asked again only after another limit, should this leave be lost as well.
                since = now;
                _ = ExpireAsync(key, member.SessionId);
            }

            missing[member.SessionId] = (since, sweep);
        }
    }

    private async Task ExpireAsync(string key, long sessionId)
    {
        try
        {
            // What the room does with a lease run out: the player is out for good, the others told.
            await grains.Grain<IRoomGrain>(key).Leave(sessionId).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OrleansException or TimeoutException)
        {
            LogExpireFailed(log, e);
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Taking a gone session out of its room failed; trying again later")]
    private static partial void LogExpireFailed(ILogger logger, Exception e);
}
