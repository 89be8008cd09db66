using System.Collections.Immutable;
using Dicewyn.Protocol.Realtime;
using Dicewyn.Server.Abstractions.Rooms;
using Dicewyn.Server.Cluster;
using Dicewyn.Server.Hosting;
using Dicewyn.Server.Realtime.Dice;
using Microsoft.Extensions.Options;
using Orleans.Placement;

namespace Dicewyn.Server.Realtime;

/// <summary>
/// One room: its players in order of joining, the master client, flags and properties, and the relay of
/// events to every other player. Kept in memory only; an empty room is gone. During a match (the room
/// closed) the seat of a player whose connection drops is kept for a while: the others are told, and the
/// player can come back to it with every event it missed from the room's match log.
/// </summary>
[PreferLocalPlacement]
internal sealed partial class RoomGrain : Grain, IRoomGrain
{
    // How often a room with players on other nodes looks whether one of those nodes is gone.
    private const long RemoteCheckMilliseconds = 2_000;
    private const long ReofferMilliseconds = 10_000;

    private readonly IClusterMembershipService membership;
    private readonly RealtimeOptions options;
    private readonly LocalRooms rooms;
    private readonly TimeProvider clock;
    private readonly LocalRoomSessions local;

    // Made anew for each room this grain holds: a kept grain's next room starts with an empty log.
    private RoomRelay relay;
    private bool used;

    // The one writer of the room's players; every change is published to the relay as a new array.
    private readonly List<RoomMember> members = [];

    // Players whose connection dropped during the match, with when; not in the relay's list.
    private readonly List<(RoomMember Member, long Since)> held = [];
    private RoomSettings? settings;
    private ImmutableDictionary<string, RoomValueRecord> properties = ImmutableDictionary<string, RoomValueRecord>.Empty;
    private bool open;
    private bool visible;
    private int nextActor = 1;
    private int master;
    private ImmutableArray<string> matchKeys = [];
    private string? key;
    private string? name;
    private string? version;
    private ILobbyGrain? lobby;
    private (RoomSettings?, ImmutableDictionary<string, RoomValueRecord>) keysOf;
    private int offeredFree;
    private bool listed;
    private long lastOffer;
    private IGrainTimer? timer;
    private long checkAt = long.MaxValue;
    private readonly SiloAddress here;

    public RoomGrain(
        IClusterMembershipService membership,
        IOptions<RealtimeOptions> options,
        LocalRoomSessions local,
        LocalRooms rooms,
        ILocalSiloDetails silo,
        TimeProvider clock)
    {
        this.membership = membership;
        this.options = options.Value;
        this.rooms = rooms;
        this.clock = clock;
        this.local = local;
        here = silo.SiloAddress;
        relay = new RoomRelay(local, silo.SiloAddress, this.options.MatchLogEvents);
    }

    // The grain's key and what follows from it, worked out once: a room publishes on every change.
    private string Key => key ??= this.GetPrimaryKeyString();

    private string Name => name ??= RoomKeys.NameOfRoomKey(Key);

    private string Version => version ??= RoomKeys.VersionOfKey(Key);

    public Task<RoomJoinResult> Create(RoomMemberTicket ticket, RoomSettings settings)
    {
        if (this.settings is not null)
        {
            return Task.FromResult(RoomJoinResult.Refused(RoomJoinStatus.NameTaken));
        }

        if (used)
        {
            StartAfresh();
        }

        used = true;
        this.settings = settings;
        properties = settings.Properties;
        dice = settings.Properties.ContainsKey(DrawnDice.ModeKey) ? new RoomDice() : null;
        open = settings.Open;
        visible = settings.Visible;
        nextActor = 1;
        rooms.Add(Key, relay);
        var member = Add(ticket);
        master = member.Actor;
        // Not collected as idle while open: nothing may call it for a long while, since events go straight
        // through the relay and the sessions on this node renew nothing.
        DelayDeactivation(Timeout.InfiniteTimeSpan);
        checkAt = long.MaxValue;
        Publish();
        return Task.FromResult(new RoomJoinResult(RoomJoinStatus.Joined, member.Actor, Snapshot()));
    }

    public Task<RoomJoinResult> Join(RoomMemberTicket ticket, RandomJoinFilter? filter)
    {
        if (settings is null)
        {
            DeactivateOnIdle();
            return Task.FromResult(RoomJoinResult.Refused(RoomJoinStatus.NotFound));
        }

        RoomJoinStatus? refusal =
            IsMember(ticket) || FindHeld(ticket.UserId) >= 0
                ? RoomJoinStatus.AlreadyMember
            : !open ? RoomJoinStatus.Closed
            : members.Count + held.Count >= settings.MaxPlayers ? RoomJoinStatus.Full
            : filter is not null && !Matches(filter) ? RoomJoinStatus.NoLongerMatches
            : null;
        if (refusal is { } status)
        {
            // Whoever sent this joiner here had an old picture of the room.
            Publish(force: true);
            return Task.FromResult(RoomJoinResult.Refused(status));
        }

        var member = Add(ticket);
        var entered = RoomWire.Encode(new PlayerEnteredNotice(member.Actor, member.UserId));
        foreach (var other in members)
        {
            if (other != member)
            {
                PushTo(other, entered);
            }
        }

        Publish();
        return Task.FromResult(new RoomJoinResult(RoomJoinStatus.Joined, member.Actor, Snapshot()));
    }

    public Task Leave(long sessionId)
    {
        if (RemoveWatcher(sessionId))
        {
            return Task.CompletedTask;
        }

        if (Find(sessionId) is { } member)
        {
            Remove(member, evictedBecause: null);
        }

        return Task.CompletedTask;
    }

    public Task Drop(long sessionId)
    {
        if (RemoveWatcher(sessionId) || Find(sessionId) is not { } member)
        {
            return Task.CompletedTask;
        }

        // Only a match is worth coming back to, and only while someone else plays on in it.
        if (settings is null || open || options.SeatHoldSeconds <= 0 || members.Count < 2)
        {
            Remove(member, evictedBecause: null);
            return Task.CompletedTask;
        }

        members.Remove(member);
        relay.Publish([.. members]);
        held.Add((member, clock.NowMilliseconds()));
        var notice = RoomWire.Encode(new PlayerHeldNotice(member.Actor, member.UserId, options.SeatHoldSeconds));
        foreach (var other in members)
        {
            PushTo(other, notice);
        }

        PushToWatchers(notice);
        ScheduleChecks();

        return Task.CompletedTask;
    }

    public Task<RoomJoinResult> Rejoin(RoomMemberTicket ticket, int seen, bool whole)
    {
        if (settings is null)
        {
            DeactivateOnIdle();
            return Task.FromResult(RoomJoinResult.Refused(RoomJoinStatus.NotFound));
        }

        var index = FindHeld(ticket.UserId);
        RoomMember? old = index >= 0 ? held[index].Member : null;
        if (old is null)
        {
            // Back before the room heard that the old connection dropped: the new one takes its place.
            old = members.Find(m => string.Equals(m.UserId, ticket.UserId, StringComparison.Ordinal) && m.SessionId != ticket.SessionId);
            if (old is null)
            {
                return Task.FromResult(RoomJoinResult.Refused(RoomJoinStatus.NotFound));
            }

            members.Remove(old);

            // Its connection renews nothing while this room is on its node, so it is told here.
            PushTo(old, RoomWire.Encode(new RoomLeftNotice("The room is gone")), evicted: true);
        }
        else
        {
            held.RemoveAt(index);
        }

        if (relay.Log.Overflowed)
        {
            // What it missed is no longer all there: the seat cannot be played on.
            relay.Publish([.. members]);
            Gone(old);
            return Task.FromResult(RoomJoinResult.Refused(RoomJoinStatus.NotFound));
        }

        var member = new RoomMember(ticket, old.Actor, clock.NowMilliseconds());
        members.Add(member);
        relay.Publish([.. members]);
        ScheduleChecks();
        var (missed, own) = relay.Log.After(seen, member.Actor, whole);
        if (index >= 0)
        {
            var back = RoomWire.Encode(new PlayerBackNotice(member.Actor, member.UserId));
            foreach (var other in members)
            {
                if (other != member)
                {
                    PushTo(other, back);
                }
            }

            PushToWatchers(back);
        }

        TellWatchersTo(member);
        return Task.FromResult(new RoomJoinResult(RoomJoinStatus.Joined, member.Actor, Snapshot(), missed, own));
    }

    public Task<bool> Raise(long sessionId, byte code, int? integer, string? text) =>
        Task.FromResult(relay.TryRelay(sessionId, code, integer, text));

    public Task<bool> SetFlags(long sessionId, bool? open, bool? visible)
    {
        if (Find(sessionId) is null)
        {
            return Task.FromResult(false);
        }

        var changed = false;
        if (open is { } o && o != this.open)
        {
            this.open = o;
            changed = true;
            if (!o)
            {
                // The match begins: the nonces committed by now are the ones that may count.
                SealDice();
            }
        }

        if (visible is { } v && v != this.visible)
        {
            this.visible = v;
            changed = true;
        }

        if (changed)
        {
            Changed();
            if (!this.open)
            {
                MatchBegins();
            }
        }

        return Task.FromResult(true);
    }

    public Task<bool> SetProperties(long sessionId, ImmutableDictionary<string, RoomValueRecord> set, ImmutableArray<string> remove)
    {
        if (Find(sessionId) is null)
        {
            return Task.FromResult(false);
        }

        var next = properties.SetItems(set).RemoveRange(remove.IsDefault ? [] : remove);
        if (next.Count > WireLimits.MaxProperties)
        {
            return Task.FromResult(true);
        }

        properties = next;
        Changed();
        return Task.FromResult(true);
    }

    public Task<RoomLobbyEntry?> Describe()
    {
        if (settings is null)
        {
            DeactivateOnIdle();
            return Task.FromResult<RoomLobbyEntry?>(null);
        }

        if (!visible)
        {
            return Task.FromResult<RoomLobbyEntry?>(null);
        }

        var listedProperties = settings.LobbyKeys
            .Where(properties.ContainsKey)
            .Distinct(StringComparer.Ordinal)
            .ToImmutableDictionary(k => k, k => properties[k], StringComparer.Ordinal);
        return Task.FromResult<RoomLobbyEntry?>(new RoomLobbyEntry(settings.Name, members.Count, settings.MaxPlayers, open, listedProperties));
    }

    public Task<bool> Renew(long sessionId)
    {
        if ((Find(sessionId) ?? FindWatcher(sessionId)) is not { } member)
        {
            return Task.FromResult(false);
        }

        member.LastRenewed = clock.NowMilliseconds();
        return Task.FromResult(true);
    }

    private Task Tick(CancellationToken cancellationToken)
    {
        checkAt = long.MaxValue;
        if (settings is null)
        {
            return Task.CompletedTask;
        }

        var now = clock.NowMilliseconds();
        var lease = (long)(options.LeaseSeconds * 1000);
        var snapshot = membership.CurrentSnapshot;
        var hold = (long)(options.SeatHoldSeconds * 1000);
        foreach (var (member, since) in held.ToArray())
        {
            if (now - since > hold)
            {
                held.Remove((member, since));
                Gone(member);
            }
        }

        foreach (var member in members.ToArray())
        {
            if (settings is null)
            {
                break;
            }

            if (member.Ticket.Silo.Equals(here))
            {
                continue;
            }

            if (snapshot.GetSiloStatus(member.Ticket.Silo) == SiloStatus.Dead)
            {
                Remove(member, "The player's server is gone");
            }
            else if (now - member.LastRenewed > lease)
            {
                Remove(member, "Membership expired");
            }
        }

        ExpireWatchers(now, lease, snapshot);
        if (settings is not null && offeredFree > 0 && now - lastOffer > ReofferMilliseconds)
        {
            Publish(force: true);
        }

        ScheduleChecks();
        return Task.CompletedTask;
    }

    // The checks run when the first of them falls due rather than every few seconds: thousands of idle
    // rooms waking for nothing cost more than their players' sockets. A membership renewed meanwhile only
    // makes a check find nothing to do, so only a due earlier than the one set moves the timer. The players
    // whose sockets are on this node are the node's to look after (LocalLeaseSweep): a room of such players
    // with nothing else due has no timer at all.
    private void ScheduleChecks()
    {
        if (settings is null)
        {
            return;
        }

        var now = clock.NowMilliseconds();
        var due = long.MaxValue;
        var lease = (long)(options.LeaseSeconds * 1000);
        var hold = (long)(options.SeatHoldSeconds * 1000);
        foreach (var (_, since) in held)
        {
            due = Math.Min(due, since + hold + 1);
        }

        foreach (var member in members)
        {
            if (!member.Ticket.Silo.Equals(here))
            {
                due = Math.Min(due, Math.Min(member.LastRenewed + lease + 1, now + RemoteCheckMilliseconds));
            }
        }

        due = Math.Min(due, WatchersDue(now, lease));
        if (offeredFree > 0)
        {
            due = Math.Min(due, lastOffer + ReofferMilliseconds + 1);
        }

        if (due >= checkAt)
        {
            return;
        }

        checkAt = due;

        // Its ticks keep nothing alive: the room holds itself active while open (see Create).
        timer ??= this.RegisterGrainTimer(Tick, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        timer.Change(TimeSpan.FromMilliseconds(Math.Max(0, due - now)), Timeout.InfiniteTimeSpan);
    }

    private RoomMember Add(RoomMemberTicket ticket)
    {
        var member = new RoomMember(ticket, nextActor++, clock.NowMilliseconds());
        members.Add(member);
        relay.Publish([.. members]);
        return member;
    }

    private void Remove(RoomMember member, string? evictedBecause)
    {
        if (!members.Remove(member))
        {
            return;
        }

        relay.Publish([.. members]);

        if (evictedBecause is not null)
        {
            PushTo(member, RoomWire.Encode(new RoomLeftNotice(evictedBecause)), evicted: true);
        }

        Gone(member);
    }

    // The player is out of the room for good: the others are told as of any leave.
    private void Gone(RoomMember member)
    {
        OutOfMatch(member);
        if (members.Count == 0)
        {
            held.Clear();
            Close();
            return;
        }

        var left = RoomWire.Encode(new PlayerLeftNotice(member.Actor, member.UserId));
        foreach (var other in members)
        {
            PushTo(other, left);
        }

        PushToWatchers(left);

        if (member.Actor == master)
        {
            master = members.Min(m => m.Actor);
            var changed = RoomWire.Encode(new MasterChangedNotice(master));
            foreach (var other in members)
            {
                PushTo(other, changed);
            }

            PushToWatchers(changed);
        }

        // The one the seed waited for may be the one who left.
        if (SealWhenAllCommitted())
        {
            Changed();
        }

        ShowSeedWhenAllAreDone();
        Publish();
    }

    private void Close()
    {
        EvictWatchers();
        relay.Close();
        rooms.Remove(Key, relay);
        settings = null;
        Publish();
        properties = ImmutableDictionary<string, RoomValueRecord>.Empty;
        timer?.Dispose();
        timer = null;
        StopSealTimer();
        DelayDeactivation(TimeSpan.Zero);
        if (!rooms.Pool.TryKeep(Key, Version, Name))
        {
            DeactivateOnIdle();
        }
    }

    // What the last room held here left behind; the rest was cleared as it emptied.
    private void StartAfresh()
    {
        relay = new RoomRelay(local, here, options.MatchLogEvents);
        matchAnnounced = false;
        playerLeftMatch = false;
        doneRolling.Clear();
        sealWanted = false;
    }

    private void Changed()
    {
        var frame = RoomWire.Encode(new RoomChangedNotice(open, visible, RoomWire.ToWire(properties)));
        foreach (var member in members)
        {
            PushTo(member, frame);
        }

        Publish();
    }

    private void PushTo(RoomMember member, byte[] frame, bool evicted = false) => relay.PushTo(member, frame, evicted);

    private bool Matches(RandomJoinFilter filter)
    {
        if (!visible || settings is null || (filter.MaxPlayers != 0 && filter.MaxPlayers != settings.MaxPlayers))
        {
            return false;
        }

        foreach (var (key, value) in filter.Expected)
        {
            if (settings.LobbyKeys.IndexOf(key, StringComparer.Ordinal) < 0
                || !properties.TryGetValue(key, out var actual)
                || actual != value)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Tells the lobby and the matchmakers what they need to know of this room.</summary>
    private void Publish(bool force = false)
    {
        var nowListed = settings is not null && visible;
        if (nowListed != listed)
        {
            listed = nowListed;
            lobby ??= GrainFactory.Grain<ILobbyGrain>(RoomKeys.Lobby(Version, RoomKeys.DefaultLobby));
            _ = lobby.Adjust(nowListed ? 1 : -1);
        }

        // The keys follow the settings and the properties only; most publishes change neither.
        var free = settings is not null && open && visible ? Math.Max(0, settings.MaxPlayers - members.Count) : 0;
        if ((settings, properties) != keysOf)
        {
            keysOf = (settings, properties);
            ChangeMatchKeys(settings is null ? [] : RoomKeys.MatchKeysOf(Version, settings.MaxPlayers, properties, settings.LobbyKeys), ref force);
        }

        if (free != offeredFree || force)
        {
            offeredFree = free;
            lastOffer = clock.NowMilliseconds();
            // A reference for each offer rather than one kept with the room: garbage that dies at once costs the
            // collector nothing, while one that lives as long as the room's match is copied by every collection.
            foreach (var matchKey in matchKeys)
            {
                _ = GrainFactory.Grain<IMatchmakerGrain>(matchKey).Offer(Name, free);
            }
        }

        ScheduleChecks();
    }

    private void ChangeMatchKeys(ImmutableArray<string> keys, ref bool force)
    {
        if (!keys.SequenceEqual(matchKeys))
        {
            foreach (var old in matchKeys)
            {
                if (keys.IndexOf(old, StringComparer.Ordinal) < 0)
                {
                    _ = GrainFactory.Grain<IMatchmakerGrain>(old).Offer(Name, 0);
                }
            }

            matchKeys = keys;
            force = true;
        }
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        relay.Close();
        rooms.Remove(Key, relay);
        rooms.Pool.Forget(Key);
        return Task.CompletedTask;
    }

    // Plain loops: a lambda here would cost an allocation on every call.
    private RoomMember? Find(long sessionId)
    {
        foreach (var member in members)
        {
            if (member.SessionId == sessionId)
            {
                return member;
            }
        }

        return null;
    }

    private bool IsMember(RoomMemberTicket ticket)
    {
        foreach (var member in members)
        {
            if (member.SessionId == ticket.SessionId || string.Equals(member.UserId, ticket.UserId, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private int FindHeld(string userId)
    {
        for (var i = 0; i < held.Count; i++)
        {
            if (string.Equals(held[i].Member.UserId, userId, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private RoomSnapshot Snapshot()
    {
        var players = ImmutableArray.CreateBuilder<RoomMemberRecord>(members.Count + held.Count);
        foreach (var member in members)
        {
            players.Add(new RoomMemberRecord(member.Actor, member.UserId));
        }

        foreach (var (member, _) in held)
        {
            players.Add(new RoomMemberRecord(member.Actor, member.UserId, Held: true));
        }

        // A player back in a kept seat comes after later ones in the list; actors are unique.
        players.Sort(static (a, b) => a.Actor.CompareTo(b.Actor));

        return new(settings!.Name, settings.MaxPlayers, open, visible, properties, settings.LobbyKeys, players.MoveToImmutable(), master);
    }
}
