using Dicewyn.Protocol.Realtime;
using Dicewyn.Server.Abstractions.Presence;
using Dicewyn.Server.Abstractions.Rooms;
using Dicewyn.Server.Cluster;
using Dicewyn.Server.Hosting;

namespace Dicewyn.Server.Realtime;

/// <summary>
/// Spectators of the room's match: no seat and no actor number, so the match, the player count and matchmaking
/// never see them. They get the match's log and every event after it; the players are told how many watch.
/// </summary>
internal sealed partial class RoomGrain
{
    private readonly List<RoomMember> watchers = [];

    // The players were told to be found here by spectators; they are taken out as they go.
    private bool matchAnnounced;

    // A seat of the match is gone with its player: a spectator's board, built from the players still here and the
    // log, would not be the players' board.
    private bool playerLeftMatch;

    public Task<RoomJoinResult> Watch(RoomMemberTicket ticket, string player)
    {
        if (settings is null)
        {
            DeactivateOnIdle();
            return Task.FromResult(RoomJoinResult.Refused(RoomJoinStatus.NotFound));
        }

        var plays = members.Exists(m => string.Equals(m.UserId, player, StringComparison.Ordinal)) || FindHeld(player) >= 0;
        RoomJoinStatus? refusal =
            open || !plays ? RoomJoinStatus.NotPlaying
            : members.Exists(m => string.Equals(m.UserId, ticket.UserId, StringComparison.Ordinal)) || FindHeld(ticket.UserId) >= 0
                || watchers.Exists(w => w.SessionId == ticket.SessionId) ? RoomJoinStatus.AlreadyMember
            // Without the match's start, or a seat's player, the board cannot be built.
            : relay.Log.Overflowed || playerLeftMatch ? RoomJoinStatus.Unwatchable
            : watchers.Count >= options.MaxWatchers ? RoomJoinStatus.TooManyWatchers
            : null;
        if (refusal is { } status)
        {
            return Task.FromResult(RoomJoinResult.Refused(status));
        }

        var watcher = new RoomMember(ticket, 0, clock.NowMilliseconds());
        watchers.Add(watcher);

        // Listed first, then the log read: an event relayed meanwhile comes live, from the log, or both (and the
        // spectator drops the second copy by its place).
        relay.PublishWatchers([.. watchers]);
        var (all, _) = relay.Log.After(0, 0, withOwn: true);
        TellWatchers();
        ScheduleChecks();
        return Task.FromResult(new RoomJoinResult(RoomJoinStatus.Joined, 0, Snapshot(), all, Watching: true));
    }

    // When the spectators' memberships next need a look, as the players' do.
    private long WatchersDue(long now, long lease)
    {
        var due = long.MaxValue;
        foreach (var watcher in watchers)
        {
            if (!watcher.Ticket.Silo.Equals(here))
            {
                due = Math.Min(due, Math.Min(watcher.LastRenewed + lease + 1, now + RemoteCheckMilliseconds));
            }
        }

        return due;
    }

    private RoomMember? FindWatcher(long sessionId) => watchers.Find(w => w.SessionId == sessionId);

    private bool RemoveWatcher(long sessionId)
    {
        if (FindWatcher(sessionId) is not { } watcher)
        {
            return false;
        }

        watchers.Remove(watcher);
        relay.PublishWatchers([.. watchers]);
        TellWatchers();
        return true;
    }

    private void ExpireWatchers(long now, long lease, ClusterMembershipSnapshot snapshot)
    {
        foreach (var watcher in watchers.ToArray())
        {
            if (!watcher.Ticket.Silo.Equals(here)
                && (snapshot.GetSiloStatus(watcher.Ticket.Silo) == SiloStatus.Dead || now - watcher.LastRenewed > lease))
            {
                RemoveWatcher(watcher.SessionId);
            }
        }
    }

    // The room is gone: its spectators are out, back at the master.
    private void EvictWatchers()
    {
        var frame = RoomWire.Encode(new RoomLeftNotice("The match is over"));
        foreach (var watcher in watchers)
        {
            PushTo(watcher, frame, evicted: true);
        }

        watchers.Clear();
        relay.PublishWatchers([]);
    }

    private void TellWatchers()
    {
        var frame = RoomWire.Encode(new WatchersNotice(watchers.Count));
        foreach (var member in members)
        {
            PushTo(member, frame);
        }
    }

    // Who leaves, drops or comes back matters to the spectators' boards as to the players'.
    private void PushToWatchers(byte[] frame)
    {
        foreach (var watcher in watchers)
        {
            PushTo(watcher, frame);
        }
    }

    // A player back in its seat hears how many watch.
    private void TellWatchersTo(RoomMember member)
    {
        if (watchers.Count > 0)
        {
            PushTo(member, RoomWire.Encode(new WatchersNotice(watchers.Count)));
        }
    }

    // The room closed for its match: its players can be found by friends who want to watch.
    private void MatchBegins()
    {
        if (settings is null)
        {
            return;
        }

        matchAnnounced = true;
        foreach (var member in members)
        {
            _ = PlayerRoom(member.UserId).Set(settings.Name);
        }
    }

    private void OutOfMatch(RoomMember member)
    {
        if (matchAnnounced && settings is not null)
        {
            playerLeftMatch = true;
            _ = PlayerRoom(member.UserId).Clear(settings.Name);
        }
    }

    private IPlayerRoomGrain PlayerRoom(string userId) =>
        GrainFactory.Grain<IPlayerRoomGrain>(PresenceKeys.User(Version, userId));
}
