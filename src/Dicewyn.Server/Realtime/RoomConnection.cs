/*
 * Serves one client of the room service from sign-in until its socket closes. HandleAsync sends
 * each decoded request to a handler; the ones that enter a room open a pending session with
 * BeginSession, call the room's grain, then finish with Enter or EndSession. Meanwhile the room
 * calls Push from other threads, which puts frames in sequence and holds early ones back until
 * Enter has told the client it joined. The session fields are shared by both sides and change only
 * under gate. OnTick renews the membership, and closing or stopping gives it up through
 * LeaveRoomAsync.
 */
using System.Collections.Immutable;
using System.Net.WebSockets;
using System.Text;
using Dicewyn.Protocol.Realtime;
using Dicewyn.Server.Abstractions.Rooms;
using Dicewyn.Server.Cluster;
using Dicewyn.Server.Hosting;
using Dicewyn.Server.Sockets;

namespace Dicewyn.Server.Realtime;

/// <summary>
/// One client of the room service: authenticates it, turns its requests into room, matchmaker and lobby
/// grain calls, and hands the room's pushes to its socket in the room's order.
/// </summary>
internal sealed partial class RoomConnection : ServicePeer<RealtimeRequest>, IRoomSessionObserver
{
    /// <summary>
    /// Each attempt claims one room name and tries one join; after the eighth refusal the client is
    /// told there is no match.
    /// </summary>
    private const int RandomJoinAttempts = 8;
    private const int KeptNameAttempts = 2;
    /// <summary>
    /// Pushes held behind a missing one before Push stops waiting for it.
    /// </summary>
    private const int MaxEarlyPushes = 512;

    // Answers the same for everyone, encoded once (frames are never changed once made).
    private static readonly byte[] NoMatchFound = RoomWire.Encode(new RoomFailedNotice(RoomOperation.JoinRandom, RoomErrorCode.NoMatchFound, "No match found"));
    private static readonly byte[] LobbyLeft = RoomWire.Encode(new LobbyLeftNotice());
    private static readonly byte[] LeftTheRoom = RoomWire.Encode(new RoomLeftNotice(LeftTheRoomReason));
    /// <summary>
    /// Lost compares its reason with this text to choose the frame encoded once above, so a
    /// voluntary leave must pass this constant.
    /// </summary>
    private const string LeftTheRoomReason = "Left the room";

    private readonly IGrainFactory grains;
    private readonly IRoomTokenCheck tokens;
    /// <summary>
    /// Goes into each ticket, beside the session id and the observer the room pushes through.
    /// </summary>
    private readonly SiloAddress silo;
    private readonly ConnectionRegistry registry;
    /// <summary>
    /// This node's sessions by id: BeginSession adds this connection, ClearSession removes it.
    /// </summary>
    private readonly LocalRoomSessions local;
    /// <summary>
    /// This node's rooms: the pool gives names to unnamed public rooms, and Find lets events and
    /// renewals do without a grain call.
    /// </summary>
    private readonly LocalRooms rooms;
    private readonly BlockCheck blocks;
    private readonly WatchCheck watchChecks;
    private readonly ILogger logger;
    /// <summary>
    /// Also held while sending wherever the order of frames matters, so a push cannot slip between
    /// a change of session and the notice that reports it. Grain calls are awaited outside it.
    /// </summary>
    private readonly object gate = new();
    private string userId = string.Empty;
    private string version = string.Empty;
    /// <summary>
    /// Entering a room turns this off and sends the lobby-left notice first; a refused join leaves
    /// it on.
    /// </summary>
    private bool inLobby;

    // This user's "back at the master", made once it is known.
    private byte[]? atMaster;

    // The current (or pending) room session; guarded by gate because pushes come on other threads.
    private long sessionId;
    /// <summary>
    /// Set and cleared together with sessionId, where 0 means no session.
    /// </summary>
    private string? roomKey;
    /// <summary>
    /// False from BeginSession until Enter is done. A session id with this still false is a join
    /// under way.
    /// </summary>
    private bool delivering;
    private bool watching;
    /// <summary>
    /// The sequence number of the next push to send; each session starts at 1.
    /// </summary>
    private long nextSeq;
    /// <summary>
    /// Pushes that came before their turn, sorted by sequence number so that the first key is the
    /// lowest one held.
    /// </summary>
    private SortedDictionary<long, RoomPush>? early;

    /// <summary>
    /// Goes from 0 to 1 once, by an atomic exchange, so the closing steps run a single time.
    /// </summary>
    private int closed;

    // Guarded by gate: finds and joins by name may overlap with pushes on other threads.
    private TokenBucket nameLookups;

    public RoomConnection(
        WebSocket socket,
        RealtimeOptions options,
        IGrainFactory grains,
        IRoomTokenCheck tokens,
        SiloAddress silo,
        ConnectionRegistry registry,
        LocalRoomSessions local,
        LocalRooms rooms,
        BlockCheck blocks,
        WatchCheck watchChecks,
        TimeProvider clock,
        ILogger logger)
        : base(socket, options, clock, logger)
    {
        this.blocks = blocks;
        this.watchChecks = watchChecks;
        // Uses the same clock as TryLookUpName, so the bucket's times can be compared.
        nameLookups = new TokenBucket(options.NameLookupBurst, clock.NowMilliseconds());
        this.grains = grains;
        this.tokens = tokens;
        this.silo = silo;
        this.registry = registry;
        this.local = local;
        this.rooms = rooms;
        this.logger = logger;
    }

    protected override string NotOurProtocol => "Not a message of the room protocol";

    protected override RealtimeRequest? Decode(ReadOnlySpan<byte> message) => RoomWire.Decode(message);

    /// <summary>
    /// True means the request was an authentication, not that it succeeded: a refused login returns
    /// true as well, and IsAuthenticated tells the two apart.
    /// </summary>
    protected override async ValueTask<bool> TrySignInAsync(RealtimeRequest request)
    {
        if (request is not AuthenticateRequest auth)
        {
            return false;
        }

        await AuthenticateAsync(auth).ConfigureAwait(false);
        return true;
    }

    /// <summary>
    /// Handlers let a failed grain call escape, except for leaving, which catches its own;
    /// OnClusterFailure holds the answer for such a request.
    /// </summary>
    protected override async Task HandleAsync(RealtimeRequest request)
    {
        switch (request)
        {
            case PingRequest:
                Send(RoomWire.Encode(new PongNotice()));
                break;
            case JoinLobbyRequest:
                JoinLobby();
                break;
            case JoinRandomRequest random:
                await JoinRandomAsync(random).ConfigureAwait(false);
                break;
            case CreateRoomRequest create:
                await CreateAsync(create).ConfigureAwait(false);
                break;
            case JoinRoomRequest join:
                await JoinAsync(join).ConfigureAwait(false);
                break;
            case RejoinRoomRequest rejoin:
                await RejoinAsync(rejoin).ConfigureAwait(false);
                break;
            case WatchRoomRequest watch:
                await WatchAsync(watch).ConfigureAwait(false);
                break;
            case LeaveRoomRequest:
                await LeaveAsync().ConfigureAwait(false);
                break;
            case FindRoomRequest find:
                await FindAsync(find).ConfigureAwait(false);
                break;
            case SetRoomFlagsRequest flags:
                await SetFlagsAsync(flags).ConfigureAwait(false);
                break;
            case SetRoomPropertiesRequest props:
                await SetPropertiesAsync(props).ConfigureAwait(false);
                break;
            case RaiseEventRequest raise:
                await RaiseAsync(raise).ConfigureAwait(false);
                break;
            case DiceCommitRequest commit:
                await DiceAsync(new DiceCall(DiceCallKind.Commit, 0, commit.H)).ConfigureAwait(false);
                break;
            case DiceRevealRequest reveal:
                await DiceAsync(new DiceCall(DiceCallKind.Reveal, 0, reveal.N)).ConfigureAwait(false);
                break;
            case RollDiceRequest roll:
                await DiceAsync(new DiceCall(DiceCallKind.Roll, roll.Seat, null, roll.K)).ConfigureAwait(false);
                break;
            case DiceEndRequest:
                await DiceAsync(new DiceCall(DiceCallKind.End, 0, null)).ConfigureAwait(false);
                break;
            case AuthenticateRequest:
                SendError(RoomErrorCode.InvalidState, "Already authenticated");
                break;
        }
    }

    protected override void OnClusterFailure(RealtimeRequest request, Exception failure)
    {
        LogRequestFailed(logger, failure);
        // Requests that try to enter a room are answered with a failure of that operation, the
        // others with a general error. A find is answered apart because its reply has to carry the
        // request's id.
        var operation = request switch
        {
            JoinRandomRequest => RoomOperation.JoinRandom,
            CreateRoomRequest => RoomOperation.Create,
            JoinRoomRequest or RejoinRoomRequest => RoomOperation.Join,
            WatchRoomRequest => RoomOperation.Watch,
            _ => (RoomOperation?)null,
        };
        lock (gate)
        {
            // Drops only a pending session, the one BeginSession opened for the call that failed.
            // If it stayed, InRoomOrJoining would be true and refuse each later join as "Already
            // in a room". A session already delivering is left alone.
            if (operation is not null && !delivering && sessionId != 0)
            {
                ClearSession();
            }
        }

        if (request is FindRoomRequest find)
        {
            Send(RoomWire.Encode(new RoomFailedNotice(RoomOperation.Find, RoomErrorCode.ServerError, "The room service is busy; try again", find.Id)));
        }
        else if (operation is { } op)
        {
            Fail(op, RoomErrorCode.ServerError, "The room service is busy; try again");
        }
        else
        {
            SendError(RoomErrorCode.ServerError, "The room service is busy; try again");
        }
    }

    private async Task AuthenticateAsync(AuthenticateRequest auth)
    {
        // A null refusal means accepted. The user id kept afterwards is the one this check
        // returns, not the one the request states.
        var (refusal, tokenUser) = await PeerLogin.CheckAsync(tokens, this, auth.Version, auth.Token, auth.Username, auth.UserId).ConfigureAwait(false);
        if (refusal is not null)
        {
            Refuse(refusal);
            return;
        }

        userId = tokenUser;
        version = auth.Version;
        // Must be set before any room is entered: Lost and Deliver send this frame without a null
        // check.
        atMaster = RoomWire.Encode(new ConnectedToMasterNotice(userId));
        IsAuthenticated = true;
        Send(atMaster);
    }

    private void JoinLobby()
    {
        // A join still pending counts as being in a room. The notice goes out under the gate, so
        // it cannot be mixed with the frames Enter sends.
        lock (gate)
        {
            if (sessionId != 0)
            {
                SendError(RoomErrorCode.InvalidState, "Leave the room first");
                return;
            }

            inLobby = true;
            Send(RoomWire.Encode(new LobbyJoinedNotice()));
        }
    }

    /// <summary>
    /// Asks a matchmaker for room names and tries them in turn until a room accepts, the matchmaker
    /// has none left, or the attempts run out.
    /// </summary>
    private async Task JoinRandomAsync(JoinRandomRequest request)
    {
        if (InRoomOrJoining)
        {
            Fail(RoomOperation.JoinRandom, RoomErrorCode.InvalidState, "Already in a room");
            return;
        }

        // Missing expected properties pass the count check, since the pattern matches only a
        // non-null collection.
        if (request.MaxPlayers is < 0 or > WireLimits.MaxPlayers
            || request.Expected is { Count: > WireLimits.MaxLobbyListedKeys }
            || RoomRules.CheckProperties(request.Expected) is not null)
        {
            Fail(RoomOperation.JoinRandom, RoomErrorCode.InvalidRequest, "At most 4 expected properties and a limit of 0 to 16");
            return;
        }

        var filter = new RandomJoinFilter(RoomWire.ToRecords(request.Expected), request.MaxPlayers);
        // The key is built from version, player limit and expected properties, so the criteria
        // decide which matchmaker is asked.
        var matchmaker = grains.Grain<IMatchmakerGrain>(RoomKeys.Match(version, request.MaxPlayers, filter.Expected));
        for (var attempt = 0; attempt < RandomJoinAttempts; attempt++)
        {
            var name = await matchmaker.Claim().ConfigureAwait(false);
            if (name is null)
            {
                break;
            }

            var key = RoomKeys.Room(version, name);
            var ticket = BeginSession(key);
            // A claimed name is only a candidate: the room gets the filter too and may still
            // refuse.
            var result = await grains.Grain<IRoomGrain>(key).Join(ticket, filter).ConfigureAwait(false);
            if (result.Status == RoomJoinStatus.Joined)
            {
                Enter(result, created: false);
                return;
            }

            // Ends the refused session before the next claim; after the last attempt this leaves
            // the client free to join something else.
            EndSession(ticket.SessionId);
        }

        Send(NoMatchFound);
    }

    private async Task CreateAsync(CreateRoomRequest request)
    {
        if (InRoomOrJoining)
        {
            Fail(RoomOperation.Create, RoomErrorCode.InvalidState, "Already in a room");
            return;
        }

        // The mode key is let through here alone, so the creator can choose whether the room draws
        // the dice. SetPropertiesAsync makes no such exception, which keeps the choice fixed
        // afterwards.
        if ((RoomRules.CheckCreate(request) ?? CheckDiceKeys(request.Properties?.Keys.Where(k => k != DrawnDice.ModeKey), null)) is { } problem)
        {
            Fail(RoomOperation.Create, RoomErrorCode.InvalidRequest, problem);
            return;
        }

        // A public room without a name of its own takes a room kept on this node, already made: that spares
        // the join making a grain. A kept name someone took by its name meanwhile gives way to another.
        var kept = request.Name is null && request.Open && request.Visible;
        var properties = RoomWire.ToRecords(request.Properties);
        ImmutableArray<string> lobbyKeys = [.. (request.LobbyKeys ?? []).Distinct(StringComparer.Ordinal)];
        // A named request gets one attempt. An unnamed one gets at most three: for a public, open
        // room attempts 0 and 1 draw a kept name and attempt 2 makes a new one, after which the
        // loop ends; otherwise all three names are new.
        for (var attempt = 0; ; attempt++)
        {
            var name = request.Name ?? (kept && attempt < KeptNameAttempts ? rooms.Pool.Draw(version) : RoomRules.NewRoomName());
            var settings = new RoomSettings(name, version, request.MaxPlayers, request.Open, request.Visible, properties, lobbyKeys);
            var key = RoomKeys.Room(version, name);
            var ticket = BeginSession(key);
            var result = await grains.Grain<IRoomGrain>(key).Create(ticket, settings).ConfigureAwait(false);
            if (result.Status == RoomJoinStatus.Joined)
            {
                Enter(result, created: true);
                return;
            }

            EndSession(ticket.SessionId);
            if (request.Name is not null || attempt >= KeptNameAttempts)
            {
                break;
            }
        }

        Fail(RoomOperation.Create, RoomErrorCode.NameTaken, "A game with this name already exists");
    }

    private async Task JoinAsync(JoinRoomRequest request)
    {
        // Null means the client has its answer already, either the joined notice or a failure;
        // only a refusal by the room is left to translate here.
        if (await EnterByNameAsync(request.Name, true, "Game does not exist", (room, ticket) => room.Join(ticket, null)).ConfigureAwait(false) is not { } refused)
        {
            return;
        }

        var (code, text) = refused.Status switch
        {
            RoomJoinStatus.Full => (RoomErrorCode.RoomFull, "Game full"),
            RoomJoinStatus.Closed => (RoomErrorCode.RoomClosed, "Game closed"),
            RoomJoinStatus.AlreadyMember => (RoomErrorCode.InvalidState, "Already in this game"),
            _ => (RoomErrorCode.RoomNotFound, "Game does not exist"),
        };
        Fail(RoomOperation.Join, code, text);
    }

    // Coming back is a lookup by name like any other, so that it cannot be used to try room codes.
    private async Task RejoinAsync(RejoinRoomRequest request)
    {
        const string NoSeat = "No seat kept for you in this game";
        // A negative Seen is answered as a missing seat without asking the room, though it still
        // costs a lookup. A missing Whole counts as false.
        if (await EnterByNameAsync(request.Name, request.Seen >= 0, NoSeat, (room, ticket) => room.Rejoin(ticket, request.Seen, request.Whole == true)).ConfigureAwait(false) is not null)
        {
            Fail(RoomOperation.Join, RoomErrorCode.RoomNotFound, NoSeat);
        }
    }

    /// <summary>
    /// Enters the named room through <paramref name="enter"/> after the checks of every entry by name (one room at
    /// a time, the lookup limit, a name that can be one); returns the refusal to report, or null when entered or
    /// already answered.
    /// </summary>
    private async Task<RoomJoinResult?> EnterByNameAsync(
        string name, bool valid, string notFound, Func<IRoomGrain, RoomMemberTicket, Task<RoomJoinResult>> enter)
    {
        // Comes before the lookup limit, so a request refused for being in a room already spends
        // no lookup.
        if (InRoomOrJoining)
        {
            Fail(RoomOperation.Join, RoomErrorCode.InvalidState, "Already in a room");
            return null;
        }

        if (!TryLookUpName())
        {
            Fail(RoomOperation.Join, RoomErrorCode.RateLimited, NameLookupsExhausted);
            return null;
        }

        // Runs after a lookup was spent, so badly formed names use up the allowance like
        // well-formed ones.
        if (!valid || !RoomRules.IsValidName(name))
        {
            Fail(RoomOperation.Join, RoomErrorCode.RoomNotFound, notFound);
            return null;
        }

        var key = RoomKeys.Room(version, name);
        var ticket = BeginSession(key);
        var room = grains.Grain<IRoomGrain>(key);
        RoomJoinResult result;
        // Only a rejected message is tried again, once and with the same ticket, so the session
        // begun above stays valid. A second rejection or a timeout goes to the caller and leaves
        // the pending session for OnClusterFailure to clear.
        try
        {
            result = await enter(room, ticket).ConfigureAwait(false);
        }
        catch (OrleansMessageRejectionException)
        {
            // The room's activation went away as the request reached it (an unknown room deactivates after
            // each refusal); nothing ran there, and a second ask reaches its next activation.
            result = await enter(room, ticket).ConfigureAwait(false);
        }

        if (result.Status == RoomJoinStatus.Joined)
        {
            Enter(result, created: false);
            return null;
        }

        EndSession(ticket.SessionId);
        return result;
    }

    private async Task LeaveAsync()
    {
        long sid;
        string? key;
        // Both values are read under one lock so that the id and the key belong to the same
        // session.
        lock (gate)
        {
            sid = sessionId;
            key = roomKey;
        }

        // Unlike Current, this does not require delivery to have begun, so a session still joining
        // can be left too.
        if (sid == 0 || key is null)
        {
            SendError(RoomErrorCode.InvalidState, "Not in a room");
            return;
        }

        try
        {
            await grains.Grain<IRoomGrain>(key).Leave(sid).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OrleansException or TimeoutException)
        {
            // Out of the room all the same: the room drops the player when its lease runs out.
            LogLeaveFailed(logger, e);
        }

        // Does nothing if an evicting push ended the session while the leave was awaited, so the
        // client is not told twice.
        Lost(sid, LeftTheRoomReason);
    }

    private const string NameLookupsExhausted = "Too many room codes tried; wait a minute and try again";

    /// <summary>
    /// Finds, joins, rejoins and watches share this one allowance. With the default options the
    /// rate is 12 / 60 = 0.2 a second: once a burst of 20 is spent, one lookup comes back every 5
    /// seconds.
    /// </summary>
    private bool TryLookUpName()
    {
        var perSecond = Options.NameLookupsPerMinute / 60.0;
        lock (gate)
        {
            return nameLookups.TryTake(perSecond, Options.NameLookupBurst, Clock.NowMilliseconds());
        }
    }

    private async Task FindAsync(FindRoomRequest request)
    {
        if (!TryLookUpName())
        {
            Send(RoomWire.Encode(new RoomFailedNotice(RoomOperation.Find, RoomErrorCode.RateLimited, NameLookupsExhausted, request.Id)));
            return;
        }

        RoomLobbyEntry? entry = null;
        // A name that cannot be valid skips the room's grain but still gets the lobby count and an
        // empty entry, the same answer as for a room that gives no description.
        if (RoomRules.IsValidName(request.Name))
        {
            entry = await grains.Grain<IRoomGrain>(RoomKeys.Room(version, request.Name)).Describe().ConfigureAwait(false);
        }

        var count = await grains.Grain<ILobbyGrain>(RoomKeys.Lobby(version, RoomKeys.DefaultLobby)).Count().ConfigureAwait(false);
        Send(RoomWire.Encode(new RoomFoundNotice(request.Id, count, entry is null ? null : RoomWire.ToWire(entry))));
    }

    private async Task SetFlagsAsync(SetRoomFlagsRequest request)
    {
        // The pattern fails on null and otherwise unpacks the session and key. Null covers both no
        // room and a join not yet finished.
        if (Current() is not var (sid, key))
        {
            SendError(RoomErrorCode.InvalidState, "Not in a room");
            return;
        }

        if (RefuseWatcher())
        {
            return;
        }

        // False means the room no longer counts this session as a member, so the session is ended
        // on this side as well.
        if (!await grains.Grain<IRoomGrain>(key).SetFlags(sid, request.Open, request.Visible).ConfigureAwait(false))
        {
            Lost(sid, "The room is gone");
        }
    }

    private async Task SetPropertiesAsync(SetRoomPropertiesRequest request)
    {
        if (Current() is not var (sid, key))
        {
            SendError(RoomErrorCode.InvalidState, "Not in a room");
            return;
        }

        if (RefuseWatcher())
        {
            return;
        }

        // The first problem found is the one reported. Reserved dice keys are refused both when
        // set and when removed.
        var problem = RoomRules.CheckProperties(request.Set) ?? CheckDiceKeys(request.Set?.Keys, request.Remove);
        // The length is tested first, so an oversized list is refused without checking its keys
        // one by one.
        if (problem is null && request.Remove is { } remove && (remove.Length > WireLimits.MaxProperties || !remove.All(RoomRules.IsValidKey)))
        {
            problem = "Bad property keys";
        }

        if (problem is not null)
        {
            SendError(RoomErrorCode.InvalidRequest, problem);
            return;
        }

        var set = RoomWire.ToRecords(request.Set);
        ImmutableArray<string> removed = [.. request.Remove ?? []];
        if (!await grains.Grain<IRoomGrain>(key).SetProperties(sid, set, removed).ConfigureAwait(false))
        {
            Lost(sid, "The room is gone");
        }
    }

    private async Task RaiseAsync(RaiseEventRequest request)
    {
        // An event with neither value is accepted; only both together are refused.
        if (request.I is not null && request.S is not null)
        {
            SendInvalid("An event carries an integer or a text, not both");
            return;
        }

        // The length test spares most texts the byte count. A UTF-16 char takes at most 3 bytes in
        // UTF-8, so a text no longer than a quarter of the limit always fits: under a limit of
        // 4096 bytes, 1024 chars need at most 3072.
        if (request.S is { } text && text.Length > WireLimits.MaxEventTextBytes / 4 && Encoding.UTF8.GetByteCount(text) > WireLimits.MaxEventTextBytes)
        {
            SendError(RoomErrorCode.TooLarge, "An event text is at most 4 KB");
            return;
        }

        // Outside a room there is nobody to tell.
        if (Current() is not var (sid, key) || RefuseWatcher())
        {
            return;
        }

        // In such a room, rolls come from the room itself; a client's own roll event would reach
        // the players as if it had been drawn.
        if (request.C == DrawnDice.RollEvent && DrawsDice)
        {
            SendError(RoomErrorCode.InvalidRequest, "This room draws the dice; ask it for a roll");
            return;
        }

        // A friend request to a player who blocked the sender is dropped without a word.
        if (request.C == FriendRequestCode && FriendRequestTarget(request.S) is { } target
            && await blocks.IsBlockedAsync(target, userId).ConfigureAwait(false))
        {
            return;
        }

        // A room on this node takes the event straight away; elsewhere it goes through the room's grain.
        if (rooms.Find(key) is { } relay && relay.TryRelay(sid, request.C, request.I, request.S))
        {
            return;
        }

        // Also reached when the room is on this node but its relay did not take the event, so the
        // grain's answer decides whether the session is lost.
        if (!await grains.Grain<IRoomGrain>(key).Raise(sid, request.C, request.I, request.S).ConfigureAwait(false))
        {
            Lost(sid, "The room is gone");
        }
    }

    // The game's friend request: sender id, display name (which may hold the separator), target id.
    private const byte FriendRequestCode = 177;

    /// <summary>
    /// Cuts at the last separator because the name may hold others: "u1;A;B;u2" is cut at index 6
    /// and gives "u2". Without a separator, or with the only one at the start, the result is null
    /// and the event goes on with no block check.
    /// </summary>
    private static string? FriendRequestTarget(string? text) =>
        text is not null && text.LastIndexOf(';') is var cut and > 0 ? text[(cut + 1)..] : null;

    /// <summary>
    /// Sends pushes strictly by sequence number, whatever order they arrive in. With nextSeq 3 and
    /// arrivals 5, 4, 3, the first two are held, then 3 is sent and DrainEarly follows with 4 and
    /// 5.
    /// </summary>
    public Task Push(RoomPush push)
    {
        lock (gate)
        {
            // Another session's, or one that was given up on below and came after all.
            if (push.SessionId != sessionId || (delivering && push.Seq < nextSeq))
            {
                return Task.CompletedTask;
            }

            if (!delivering || push.Seq != nextSeq)
            {
                // Until Enter has finished, even the push whose turn it is waits here, because the
                // joined notice must come first. TryAdd keeps the first copy of a number that
                // arrives twice.
                early ??= [];
                early.TryAdd(push.Seq, push);
                // If 3 never comes, 4 to 516 make 513 held pushes, one over the limit: nextSeq
                // jumps to 4 and all of them are sent. Should 3 turn up later, it is dropped as
                // already passed.
                if (delivering && early.Count > MaxEarlyPushes)
                {
                    // Something in between was lost for good; carry on from what we have.
                    nextSeq = early.Keys.First();
                    DrainEarly();
                }

                return Task.CompletedTask;
            }

            Deliver(push);
            DrainEarly();
        }

        return Task.CompletedTask;
    }

    /// <summary>
    /// Call with gate held and only for the push whose turn it is.
    /// </summary>
    private void Deliver(RoomPush push)
    {
        Send(push.Frame);
        nextSeq = push.Seq + 1;
        // The evicting push's own frame has gone out by now, so the client learns why before it is
        // back at the master.
        if (push.Evicted)
        {
            ClearSession();
            Send(atMaster!);
        }
    }

    private void DrainEarly()
    {
        // The conditions are tested anew each round because Deliver may clear the session on an
        // eviction, which ends the loop and discards what was held.
        while (sessionId != 0 && early is not null && early.Remove(nextSeq, out var next))
        {
            Deliver(next);
        }
    }

    /// <summary>
    /// True from BeginSession on, so it also blocks a second join while the first is pending.
    /// </summary>
    private bool InRoomOrJoining
    {
        get
        {
            lock (gate)
            {
                return sessionId != 0;
            }
        }
    }

    /// <summary>
    /// The session a request may act in: null also while a join is pending, since the client has
    /// not been told of the room yet.
    /// </summary>
    private (long Session, string Key)? Current()
    {
        lock (gate)
        {
            return sessionId != 0 && delivering && roomKey is not null ? (sessionId, roomKey) : null;
        }
    }

    /// <summary>
    /// Opens a pending session under a new id and returns the ticket for the room. The caller must
    /// follow with Enter or EndSession, or the connection goes on counting as in a room.
    /// </summary>
    private RoomMemberTicket BeginSession(string key)
    {
        lock (gate)
        {
            if (sessionId != 0)
            {
                local.Remove(sessionId);
            }

            // A fresh id for each attempt makes Push ignore whatever an earlier room still sends.
            // It is registered before the ticket is returned, so the room cannot push to an id
            // this node does not know.
            sessionId = SessionIds.Next();
            local.Add(sessionId, this);
            roomKey = key;
            delivering = false;
            nextSeq = 1;
            early = null;
            ScheduleRenew();
            return new RoomMemberTicket(sessionId, userId, local.ObserverFor(sessionId, grains), silo);
        }
    }

    private void EndSession(long sid)
    {
        lock (gate)
        {
            // The session may have ended or been replaced during the awaited call; only the one
            // the caller began is cleared.
            if (sessionId == sid)
            {
                ClearSession();
            }
        }
    }

    /// <summary>
    /// Call with gate held. It tells neither the client nor the room; callers do that. drawsDice
    /// keeps its old value, which Enter overwrites before a new session is delivering.
    /// </summary>
    private void ClearSession()
    {
        if (sessionId != 0)
        {
            local.Remove(sessionId);
        }

        sessionId = 0;
        roomKey = null;
        delivering = false;
        watching = false;
        early = null;
    }

    /// <summary>
    /// Turns the pending session into a live one. The order the client sees is lobby left, room
    /// created, room joined, missed events, then held pushes.
    /// </summary>
    private void Enter(RoomJoinResult result, bool created)
    {
        lock (gate)
        {
            if (inLobby)
            {
                inLobby = false;
                Send(LobbyLeft);
            }

            if (created)
            {
                Send(RoomWire.Encode(new RoomCreatedNotice(result.Room!.Name)));
            }

            watching = result.Watching;
            // A default Missed array is reported as no count at all, while an empty one is
            // reported as 0, so the client can tell "not applicable" from "nothing missed".
            Send(RoomWire.Encode(new RoomJoinedNotice(
                RoomWire.ToWire(result.Room!), result.Actor, result.OwnLogged, result.Missed.IsDefault ? null : result.Missed.Length, result.Watching ? true : null)));
            drawsDice = result.Room!.Properties.ContainsKey(DrawnDice.ModeKey);
            if (!result.Missed.IsDefault)
            {
                // Before anything pushed meanwhile, which waits in the early pushes until delivering.
                foreach (var frame in result.Missed)
                {
                    Send(frame);
                }
            }

            // Switched on and drained under the same lock, so a push arriving now cannot overtake
            // those held.
            delivering = true;
            DrainEarly();
        }
    }

    /// <summary>The session ended on this side (left, or the room no longer knows it): out, then back at the master.</summary>
    private void Lost(long sid, string reason)
    {
        lock (gate)
        {
            // A late answer about an earlier session must not end the current one.
            if (sessionId != sid)
            {
                return;
            }

            ClearSession();
            Send(reason == LeftTheRoomReason ? LeftTheRoom : RoomWire.Encode(new RoomLeftNotice(reason)));
            Send(atMaster!);
        }
    }

    private void Fail(RoomOperation operation, RoomErrorCode code, string message) =>
        Send(RoomWire.Encode(new RoomFailedNotice(operation, code, message)));

    private void SendError(RoomErrorCode code, string message) =>
        Send(RoomWire.Encode(new ErrorNotice(code, message)));

    protected override void SendProblem(PeerProblem problem, string message) => SendError(
        problem switch
        {
            PeerProblem.TooLarge => RoomErrorCode.TooLarge,
            PeerProblem.RateLimited => RoomErrorCode.RateLimited,
            PeerProblem.AuthenticationFailed => RoomErrorCode.AuthenticationFailed,
            _ => RoomErrorCode.InvalidRequest,
        },
        message);

    public override void OnTick(long now)
    {
        // Nothing is renewed before the interval has passed or while a join is pending.
        if (!RenewDue(now) || Current() is not var (sid, key))
        {
            return;
        }

        // A room on this node sees this session among the node's own (and tells it when it is out); only a room
        // elsewhere, or one gone from here, needs the call.
        if (rooms.Find(key) is not null)
        {
            // Sets the next due time even though no call is made; otherwise the renewal would stay
            // due on every tick.
            ScheduleRenew();
            return;
        }

        // Taken only after the local case has returned, because the matching EndRenew runs only in
        // RenewAsync.
        if (!TryStartRenew(now))
        {
            return;
        }

        // Not awaited, so a slow room does not hold up the tick; RenewAsync handles cluster errors
        // and timeouts itself.
        _ = RenewAsync(sid, key);
    }

    /// <summary>
    /// A failed call is logged and the session kept, since only a false answer shows that the
    /// membership is gone. With the defaults, renewals about 10 seconds apart against a lease of 35
    /// let two fail in a row and the third still be in time.
    /// </summary>
    private async Task RenewAsync(long sid, string key)
    {
        try
        {
            if (!await grains.Grain<IRoomGrain>(key).Renew(sid).ConfigureAwait(false))
            {
                Lost(sid, "The room is gone");
            }
        }
        catch (Exception e) when (e is OrleansException or TimeoutException)
        {
            LogRenewFailed(logger, e);
        }
        finally
        {
            EndRenew();
        }
    }

    protected override async Task OnClosedAsync()
    {
        if (Interlocked.Exchange(ref closed, 1) == 1)
        {
            return;
        }

        registry.Remove(this);
        await LeaveRoomAsync(leaving: false).ConfigureAwait(false);
    }

    // A server that stops takes its rooms' players out: they are not coming back through it.
    protected override Task LeaveServiceAsync() => LeaveRoomAsync(leaving: true);

    private async Task LeaveRoomAsync(bool leaving)
    {
        long sid;
        string? key;
        lock (gate)
        {
            sid = sessionId;
            key = roomKey;
            // Cleared before the room is called, so pushes that arrive meanwhile are ignored. It
            // also makes a second run harmless: when a stopping server has already left the room,
            // the later close finds session 0 and makes no call.
            ClearSession();
        }

        if (sid == 0 || key is null)
        {
            return;
        }

        try
        {
            // A connection that ends without a leave may be a player who comes back: its room decides.
            var room = grains.Grain<IRoomGrain>(key);
            // Waits at most 5 seconds so that a slow room cannot hold up closing. The resulting
            // TimeoutException is caught below; the grain call itself is not cancelled.
            await (leaving ? room.Leave(sid) : room.Drop(sid)).WaitAsync(TimeSpan.FromSeconds(5), Clock).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OrleansException or TimeoutException)
        {
            // The room drops the player when its lease runs out.
            LogLeaveFailed(logger, e);
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "A room request failed in the cluster")]
    private static partial void LogRequestFailed(ILogger logger, Exception e);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Renewing a room membership failed")]
    private static partial void LogRenewFailed(ILogger logger, Exception e);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Leaving a room on disconnect failed")]
    private static partial void LogLeaveFailed(ILogger logger, Exception e);
}
