/*
 * Turns game calls into realtime requests and server notices back into room state and events. A
 * public call checks State, moves it on and sends through Send; the reply goes from OnFrame
 * through the main-thread sink to Apply, which updates CurrentRoom, LocalPlayer and State before
 * raising the matching event. Fields are kept without locks, so calls belong on the main thread. A
 * dropped socket arrives at OnClosed, which either starts the ScheduleRejoin, TryRejoin and
 * OnRejoined cycle or ends everything in GiveUp. Requests that expect a reply are counted by Await
 * and must be balanced by Answered or ReleaseReplies.
 */
using System.Collections.Immutable;
using System.Text;
using System.Text.Json;
using Dicewyn.Engine;
using Dicewyn.Game.Online;
using Dicewyn.Game.Platform;
using Dicewyn.Net.Sockets;
using Dicewyn.Protocol.Realtime;
using WireListing = Dicewyn.Protocol.Realtime.LobbyEntry;

namespace Dicewyn.Net.Realtime;

/// <summary>
/// The game's room service over the server's /realtime socket. Everything the socket receives is queued
/// to the main thread in arrival order, where the client's state is updated and the notification raised,
/// so the game always reads a state that matches the notification it is handling. When the connection
/// drops during a match (the room closed), the client connects again on its own with the chat client's
/// back-off and goes back to the seat the room keeps, receiving every event it missed; until then its own
/// events wait, and those the room never got are sent once it is back.
/// </summary>
public sealed partial class RoomClient : IRoomService
{
    private readonly Uri socketUri;
    private readonly IMainThreadSink mainThread;
    /// <summary>
    /// Callbacks of room searches still unanswered, by the id sent with the request. An entry is
    /// removed before its callback runs, so one search is answered once.
    /// </summary>
    private readonly Dictionary<int, (Action<RoomListing> OnResult, Action<RoomFailure> OnError)> lookups = [];
    /// <summary>
    /// The socket now in use, null between tries and when disconnected. Frames and closings of any
    /// other socket are ignored by comparing with this field.
    /// </summary>
    private SocketChannel? channel;
    private int nextLookup;
    /// <summary>
    /// Set by the created notice and consumed by OnJoined, so that CreatedRoom is raised when the
    /// room can already be read.
    /// </summary>
    private bool createdPending;
    /// <summary>
    /// Replies still expected on the current socket. The sink holds one mark for as long as this is
    /// above zero, however many are expected.
    /// </summary>
    private int awaitedReplies;
    private Timer? backgroundTimer;
    private bool paused;
    /// <summary>
    /// Kept from Connect together with the version, because TryRejoin has to authenticate again
    /// without the game's help.
    /// </summary>
    private CustomAuthentication? authentication;
    private string version = string.Empty;

    // The current room's event log place last seen, and the own events raised in it (in order).
    private int lastPlace;
    private readonly List<RaiseEventRequest> raisedInRoom = [];
    private const int MaxRaisedKept = 4096;

    private readonly ReconnectBackoff backoff = new(Random.Shared.NextSingle);
    /// <summary>
    /// Tick count in milliseconds at the drop. Failed tries leave it unchanged, so the rejoin
    /// window spans all of them and does not start anew with each.
    /// </summary>
    private long droppedAt;
    private Timer? retryTimer;
    /// <summary>
    /// How many of the coming events are still replay of what was missed. Set from the join notice
    /// and counted down as events are delivered.
    /// </summary>
    private int replayLeft;

    // A leave asked while the connection was being restored: carried out as soon as the room is back, so that the
    // player ends up out of the room (and the others see the seat go) rather than silently back in it.
    private bool leaveWhenBack;

    /// <param name="server">The server's base address, e.g. http://127.0.0.1:7350.</param>
    /// <param name="mainThread">The engine's queue: notifications are raised when it is drained, and the headless
    /// clock does not jump while a reply is awaited.</param>
    public RoomClient(Uri server, MainThreadQueue mainThread)
        : this(server, new EngineMainThread(mainThread ?? throw new ArgumentNullException(nameof(mainThread))))
    {
    }

    /// <param name="server">The server's base address, e.g. http://127.0.0.1:7350.</param>
    /// <param name="mainThread">Where notifications are raised.</param>
    public RoomClient(Uri server, IMainThreadSink mainThread)
    {
        ArgumentNullException.ThrowIfNull(server);
        socketUri = ServiceUris.Socket(server, "/realtime");
        this.mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
    }

    public RoomConnectionState State { get; private set; }

    /// <summary>
    /// Also true while joining, in a room or leaving: it says that the socket is usable, not that a
    /// room can be entered, which ReadyToEnter decides.
    /// </summary>
    public bool IsConnectedAndReady => State is not (RoomConnectionState.Disconnected or RoomConnectionState.Connecting or RoomConnectionState.Reconnecting);

    public bool InLobby => State == RoomConnectionState.InLobby;

    /// <summary>
    /// Stays true through a drop and until a leave is answered, so it does not mean that requests
    /// can be sent; methods that send compare State with InRoom instead.
    /// </summary>
    public bool InRoom => State is RoomConnectionState.InRoom or RoomConnectionState.Leaving or RoomConnectionState.Reconnecting;

    /// <summary>
    /// How long after a drop the client keeps trying to get back to its seat before it reports the connection
    /// lost; within the server's keep-alive time, so a server that is gone is reported as soon as a silent one.
    /// 0: no return, a drop is reported at once.
    /// </summary>
    public TimeSpan RejoinWindow { get; set; } = TimeSpan.FromSeconds(20);

    public string? UserId { get; private set; }

    public RoomInfo? CurrentRoom { get; private set; }

    public RoomPlayer? LocalPlayer { get; private set; }

    /// <summary>
    /// Looked up on each read by actor number, so it follows both the player list and a change of
    /// master; null when that actor is not in the list.
    /// </summary>
    public RoomPlayer? MasterClient => CurrentRoom is { } room ? room.Players.FirstOrDefault(p => p.ActorNumber == room.MasterClientActorNumber) : null;

    /// <summary>
    /// False for a spectator, as OnWatched sets LocalPlayer to null.
    /// </summary>
    public bool IsMasterClient => CurrentRoom is { } room && LocalPlayer is { } me && room.MasterClientActorNumber == me.ActorNumber;

    /// <summary>
    /// In seconds. Read when the pause begins, so a change during a pause has no effect on the
    /// timer already running.
    /// </summary>
    public float BackgroundTimeout { get; set; } = 60;

    public event Action? ConnectedToMaster;

    public event Action? JoinedLobby;

    public event Action? LeftLobby;

    public event Action<RoomFailure>? JoinRandomFailed;

    public event Action? CreatedRoom;

    public event Action<RoomFailure>? CreateRoomFailed;

    public event Action? JoinedRoom;

    public event Action<RoomFailure>? JoinRoomFailed;

    public event Action? LeftRoom;

    public event Action<RoomPlayer>? PlayerEntered;

    public event Action<RoomPlayer>? PlayerLeft;

    public event Action<RoomPlayer>? MasterClientChanged;

    public event Action<RoomPlayer, float>? PlayerHeld;

    public event Action<RoomPlayer>? PlayerBack;

    public event Action<int>? Rejoined;

    public event Action<int>? WatchStarted;

    public event Action<RoomFailure>? WatchFailed;

    public event Action<RoomEvent>? EventReceived;

    public event Action<ServiceDisconnect>? Disconnected;

    /// <summary>
    /// Opens the socket and sends the credentials as its first message; the answer is the master
    /// notice, which Apply turns into ConnectedToMaster. A call in any state but Disconnected is
    /// ignored.
    /// </summary>
    public void Connect(CustomAuthentication authentication, string version)
    {
        ArgumentNullException.ThrowIfNull(authentication);
        if (State != RoomConnectionState.Disconnected)
        {
            return;
        }

        State = RoomConnectionState.Connecting;
        UserId = authentication.UserId;
        this.authentication = authentication;
        this.version = version;
        var created = SocketChannel.Open(socketUri, OnFrame, (source, end) => mainThread.Post(() => OnClosed(source, end)));
        channel = created;
        // Counted before the socket starts, so the outside-work mark is in place before a reply
        // can be on its way.
        Await();
        created.Start(Encode(new AuthenticateRequest(authentication.UserId, authentication.Username, authentication.Token, version)));
    }

    /// <summary>
    /// Normally closes the socket and lets OnClosed do the rest: the reason ClientRequest rules out
    /// a rejoin, so it ends in GiveUp.
    /// </summary>
    public void Disconnect()
    {
        // Between two tries there is no socket whose closing could report the end, so the state is
        // cleared here directly. A retry timer that has already fired finds the state changed and
        // does nothing.
        if (State == RoomConnectionState.Reconnecting && channel is null)
        {
            GiveUp(new ServiceDisconnect(DisconnectReason.ClientRequest, "Disconnected by the client"));
            return;
        }

        channel?.Close(DisconnectReason.ClientRequest, "Disconnected by the client");
    }

    public void JoinLobby()
    {
        if (State == RoomConnectionState.ConnectedToMaster)
        {
            Send(new JoinLobbyRequest(), awaitReply: true);
        }
    }

    public void JoinRandomRoom(IReadOnlyDictionary<string, RoomValue> expectedProperties, int expectedMaxPlayers)
    {
        // A refusal is reported through the same event as a failure from the server, but posted,
        // so the handler does not run inside this call.
        if (!ReadyToEnter(out var failure))
        {
            Raise(JoinRandomFailed, failure);
            return;
        }

        // Set before the reply comes, so a second attempt to enter a room is refused by
        // ReadyToEnter meanwhile. OnFailed puts it back to ConnectedToMaster.
        State = RoomConnectionState.Joining;
        Send(new JoinRandomRequest(ToWire(expectedProperties), expectedMaxPlayers), awaitReply: true);
    }

    public void CreateRoom(string? name, RoomOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!ReadyToEnter(out var failure))
        {
            Raise(CreateRoomFailed, failure);
            return;
        }

        State = RoomConnectionState.Joining;
        Send(
            new CreateRoomRequest(name, options.MaxPlayers, options.IsOpen, options.IsVisible, ToWire(options.Properties), [.. options.LobbyListedKeys]),
            awaitReply: true);
    }

    public void JoinRoom(string name)
    {
        if (!ReadyToEnter(out var failure))
        {
            Raise(JoinRoomFailed, failure);
            return;
        }

        State = RoomConnectionState.Joining;
        Send(new JoinRoomRequest(name ?? string.Empty), awaitReply: true);
    }

    /// <summary>
    /// Goes back to a seat from a client that remembers nothing of the match: place 0 and Whole ask
    /// from the start of the log. A reply that carries OwnLogged is handled by OnRejoined even
    /// though the state is Joining, and one without it as an ordinary join.
    /// </summary>
    public void RejoinRoom(string name)
    {
        if (!ReadyToEnter(out var failure))
        {
            Raise(JoinRoomFailed, failure);
            return;
        }

        State = RoomConnectionState.Joining;
        // Must be 0 here because OnRejoined does not reset it; a place left from an earlier room
        // would make Apply drop the start of the log as duplicates.
        lastPlace = 0;
        raisedInRoom.Clear();
        Send(new RejoinRoomRequest(name ?? string.Empty, 0, Whole: true), awaitReply: true);
    }

    /// <summary>
    /// Asks to watch the match of the given player. Success arrives as a join notice marked
    /// Watching and ends in OnWatched, a refusal in WatchFailed.
    /// </summary>
    public void WatchRoom(string playerId)
    {
        if (!ReadyToEnter(out var failure))
        {
            Raise(WatchFailed, failure);
            return;
        }

        State = RoomConnectionState.Joining;
        Send(new WatchRoomRequest(playerId ?? string.Empty), awaitReply: true);
    }

    public void LeaveRoom()
    {
        // Nothing can be sent without a connection, so the wish is noted. OnRejoined carries it
        // out when the seat is back, and LeftKeptRoom when the room refuses the return.
        if (State == RoomConnectionState.Reconnecting)
        {
            leaveWhenBack = true;
            return;
        }

        if (State != RoomConnectionState.InRoom)
        {
            return;
        }

        // From here on incoming events are no longer delivered, as Apply takes them in state
        // InRoom only.
        State = RoomConnectionState.Leaving;
        Send(new LeaveRoomRequest(), awaitReply: true);
    }

    /// <summary>
    /// Searches for a room by name without changing State, so it also works while in a room.
    /// Exactly one callback is meant to answer: the result, a failure from the server, or
    /// ConnectionLost from GiveUp.
    /// </summary>
    public void FindRoom(string name, Action<RoomListing> onResult, Action<RoomFailure> onError)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        ArgumentNullException.ThrowIfNull(onError);
        if (!IsConnectedAndReady)
        {
            mainThread.Post(() => onError(new RoomFailure(RoomFailureReason.InvalidState, "Not connected")));
            return;
        }

        // The id ties a reply to its caller: with searches 1 and 2 under way, a reply to 2 that
        // comes first still finds its own callbacks.
        var id = ++nextLookup;
        lookups[id] = (onResult, onError);
        Send(new FindRoomRequest(id, name ?? string.Empty), awaitReply: true);
    }

    public void SetRoomOpen(bool open)
    {
        if (State == RoomConnectionState.InRoom && CurrentRoom is { } room)
        {
            // The local copy changes at once, so the game reads its own change before the server
            // confirms it; a later room-changed notice overwrites it with the server's values.
            CurrentRoom = room with { IsOpen = open };
            Send(new SetRoomFlagsRequest(open, null), awaitReply: false);
        }
    }

    public void SetRoomVisible(bool visible)
    {
        if (State == RoomConnectionState.InRoom && CurrentRoom is { } room)
        {
            CurrentRoom = room with { IsVisible = visible };
            Send(new SetRoomFlagsRequest(null, visible), awaitReply: false);
        }
    }

    /// <summary>
    /// Changes the given keys and leaves the others alone; a null value removes its key. For
    /// example, a = 1 with b = null sends a in the set part and b in the remove part.
    /// </summary>
    public void SetRoomProperties(IReadOnlyDictionary<string, RoomValue?> properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        if (State != RoomConnectionState.InRoom || CurrentRoom is not { } room)
        {
            return;
        }

        var set = properties.Where(p => p.Value is not null).ToDictionary(p => p.Key, p => ToWire(p.Value!), StringComparer.Ordinal);
        var remove = properties.Where(p => p.Value is null).Select(p => p.Key).ToArray();
        // Built as a new dictionary because the RoomInfo already handed out must keep the
        // properties it had.
        var next = room.Properties.ToDictionary(StringComparer.Ordinal);
        foreach (var (key, value) in properties)
        {
            if (value is null)
            {
                next.Remove(key);
            }
            else
            {
                next[key] = value;
            }
        }

        CurrentRoom = room with { Properties = next };
        Send(new SetRoomPropertiesRequest(set, remove), awaitReply: false);
    }

    /// <summary>
    /// Returns true when the event was accepted, which while reconnecting means noted for later and
    /// not yet sent. False outside a room, for a spectator, and for a text that is too long.
    /// </summary>
    public bool RaiseEvent(byte code, EventContent content)
    {
        if (State is not (RoomConnectionState.InRoom or RoomConnectionState.Reconnecting) || CurrentRoom is { Watching: true })
        {
            return false;
        }

        // The limit is in UTF-8 bytes, not characters: 100 letters é count as 200.
        if (content.Kind == EventContentKind.Text && Encoding.UTF8.GetByteCount(content.Text!) > EventContent.MaxTextBytes)
        {
            return false;
        }

        var request = new RaiseEventRequest(
            code,
            content.Kind == EventContentKind.Integer ? content.Integer : null,
            content.Kind == EventContentKind.Text ? content.Text : null);
        // Noted before sending and kept in order, because OnRejoined skips as many from the front
        // as the room says it has logged.
        if (raisedInRoom.Count < MaxRaisedKept)
        {
            raisedInRoom.Add(request);
        }

        // While reconnecting it waits: the room says on return which of the own events it has.
        if (State == RoomConnectionState.InRoom)
        {
            Send(request, awaitReply: false);
        }

        return true;
    }

    public void SetApplicationPaused(bool paused)
    {
        // A repeated pause must not restart the time-out, so an unchanged value is ignored.
        if (paused == this.paused)
        {
            return;
        }

        this.paused = paused;
        backgroundTimer?.Dispose();
        backgroundTimer = null;
        if (paused && channel is { } current)
        {
            // A thread-pool timer: a paused program may not run its frames at all.
            var due = TimeSpan.FromSeconds(Math.Max(0, BackgroundTimeout));
            // Holds the socket of this moment, so a late firing cannot close one opened
            // afterwards. The close reason is not one that allows a rejoin, so it ends as a
            // disconnect.
            backgroundTimer = new Timer(
                _ => current.Close(DisconnectReason.BackgroundTimeout, "Paused longer than the background time-out"),
                null,
                due,
                Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>
    /// A room can be entered from the master state or the lobby. The failure is null exactly when
    /// the result is true, so callers may read it only after false.
    /// </summary>
    private bool ReadyToEnter(out RoomFailure failure)
    {
        failure = State switch
        {
            RoomConnectionState.ConnectedToMaster or RoomConnectionState.InLobby => null!,
            RoomConnectionState.Disconnected or RoomConnectionState.Connecting => new RoomFailure(RoomFailureReason.InvalidState, "Not connected"),
            _ => new RoomFailure(RoomFailureReason.InvalidState, "Already in a room or joining one"),
        };
        return failure is null;
    }

    private void Send(RealtimeRequest request, bool awaitReply)
    {
        // Without a socket the request is dropped before it is counted; a reply counted here could
        // not come and would hold the headless clock.
        if (channel is null)
        {
            return;
        }

        if (awaitReply)
        {
            Await();
        }

        channel.Send(Encode(request));
    }

    /// <summary>
    /// Only the step from 0 to 1 takes a mark: three requests in a row leave the count at 3 and one
    /// mark, which the third Answered ends.
    /// </summary>
    private void Await()
    {
        if (awaitedReplies++ == 0)
        {
            mainThread.BeginOutsideWork();
        }
    }

    private void Answered()
    {
        // The check for zero keeps a notice nobody waited for, or one after ReleaseReplies, from
        // driving the count negative and ending a mark that is not held.
        if (awaitedReplies > 0 && --awaitedReplies == 0)
        {
            mainThread.EndOutsideWork();
        }
    }

    // Socket thread: decode there, apply on the main thread.
    private void OnFrame(SocketChannel source, ReadOnlyMemory<byte> frame)
    {
        var notice = WireFrames.TryDecode(frame, RealtimeJson.Default.RealtimeNotice);
        // What cannot be decoded and keep-alive answers stop here and cost the main thread
        // nothing.
        if (notice is null or PongNotice)
        {
            return;
        }

        mainThread.Post(() =>
        {
            // Checked when the action runs, not when the frame arrives: the socket may have been
            // replaced or given up while the action waited in the queue.
            if (source == channel)
            {
                Apply(notice);
            }
        });
    }

    private void Apply(RealtimeNotice notice)
    {
        // The order of the cases matters. Those for Reconnecting come first, as the general ones
        // would otherwise report a fresh connection or a failed join to the game in the middle of
        // a silent return.
        switch (notice)
        {
            case ConnectedToMasterNotice master when State == RoomConnectionState.Reconnecting:
                Answered();
                UserId = master.UserId;
                if (CurrentRoom is { } keptIn)
                {
                    // Sends the last place seen, so the room can tell which events were missed.
                    // The state stays Reconnecting until the room answers.
                    Send(new RejoinRoomRequest(keptIn.Name, lastPlace), awaitReply: true);
                }

                break;
            case RoomFailedNotice when State == RoomConnectionState.Reconnecting && leaveWhenBack:
                // Out of the room, as the player asked, and connected again.
                Answered();
                LeftKeptRoom();
                break;
            case RoomFailedNotice when State == RoomConnectionState.Reconnecting:
                Answered();
                GiveUp(new ServiceDisconnect(DisconnectReason.ConnectionLost, "The game went on without you"));
                break;
            case RoomJoinedNotice back when State == RoomConnectionState.Reconnecting || (State == RoomConnectionState.Joining && back.OwnLogged is not null):
                OnRejoined(back);
                break;
            case ConnectedToMasterNotice master:
                // This notice answers either the authentication or a leave. In other states no
                // reply was counted for it, so none is taken off.
                if (State is RoomConnectionState.Connecting or RoomConnectionState.Leaving)
                {
                    Answered();
                }

                UserId = master.UserId;
                State = RoomConnectionState.ConnectedToMaster;
                ConnectedToMaster?.Invoke();
                break;
            case LobbyJoinedNotice:
                Answered();
                State = RoomConnectionState.InLobby;
                JoinedLobby?.Invoke();
                break;
            case LobbyLeftNotice:
                if (State == RoomConnectionState.InLobby)
                {
                    State = RoomConnectionState.ConnectedToMaster;
                }

                LeftLobby?.Invoke();
                break;
            case RoomFailedNotice failed:
                OnFailed(failed);
                break;
            case RoomCreatedNotice:
                // No reply is counted off here; the join notice that follows answers the create
                // request.
                createdPending = true;
                break;
            case RoomJoinedNotice watched when watched.Watching == true:
                OnWatched(watched);
                break;
            case RoomJoinedNotice joined:
                OnJoined(joined);
                break;
            case WatchersNotice watchers when CurrentRoom is { } room:
                CurrentRoom = room with { Watchers = watchers.Count };
                break;
            case RoomLeftNotice:
                var wasLeaving = State == RoomConnectionState.Leaving;
                CurrentRoom = null;
                LocalPlayer = null;
                State = RoomConnectionState.ConnectedToMaster;
                if (wasLeaving)
                {
                    // The master notice that follows answers the leave.
                    State = RoomConnectionState.Leaving;
                }

                LeftRoom?.Invoke();
                break;
            case PlayerEnteredNotice entered when CurrentRoom is { } room:
                var newcomer = new RoomPlayer(entered.Actor, entered.Name);
                // An entry with the same actor number is replaced, not doubled, and the list stays
                // sorted by number as TakeRoom builds it.
                CurrentRoom = room with { Players = [.. room.Players.Where(p => p.ActorNumber != entered.Actor).Append(newcomer).OrderBy(p => p.ActorNumber)] };
                PlayerEntered?.Invoke(newcomer);
                break;
            case PlayerLeftNotice gone when CurrentRoom is { } room:
                var leaver = room.Players.FirstOrDefault(p => p.ActorNumber == gone.Actor) ?? new RoomPlayer(gone.Actor, gone.Name);
                // The actor is also taken out of the held ones, so a seat that was held and then
                // lost does not remain marked.
                CurrentRoom = room with { Players = [.. room.Players.Where(p => p.ActorNumber != gone.Actor)], HeldActors = Without(room.HeldActors, gone.Actor) };
                PlayerLeft?.Invoke(leaver);
                break;
            case PlayerHeldNotice kept when CurrentRoom is { } room:
                // A new set is built so that a RoomInfo read earlier keeps its own held actors.
                CurrentRoom = room with { HeldActors = new HashSet<int>(room.HeldActors ?? new HashSet<int>()) { kept.Actor } };
                PlayerHeld?.Invoke(room.Players.FirstOrDefault(p => p.ActorNumber == kept.Actor) ?? new RoomPlayer(kept.Actor, kept.Name), (float)kept.Seconds);
                break;
            case PlayerBackNotice returned when CurrentRoom is { } room:
                CurrentRoom = room with { HeldActors = Without(room.HeldActors, returned.Actor) };
                PlayerBack?.Invoke(room.Players.FirstOrDefault(p => p.ActorNumber == returned.Actor) ?? new RoomPlayer(returned.Actor, returned.Name));
                break;
            case MasterChangedNotice changed when CurrentRoom is { } room:
                CurrentRoom = room with { MasterClientActorNumber = changed.Actor };
                if (MasterClient is { } newMaster)
                {
                    MasterClientChanged?.Invoke(newMaster);
                }

                break;
            case RoomChangedNotice roomChanged when CurrentRoom is { } room:
                // The notice carries the whole set of properties, so they are replaced and not
                // merged.
                CurrentRoom = room with { IsOpen = roomChanged.Open, IsVisible = roomChanged.Visible, Properties = FromWire(roomChanged.Properties) };
                // The room's commitment arrives as a property, so this is the moment the nonce may
                // be revealed; it must follow the update because the check reads CurrentRoom.
                RevealDiceNonce();
                break;
            case EventNotice ev when State == RoomConnectionState.InRoom:
                if (ev.N is { } place)
                {
                    // Coming back, an event can arrive both from the log and live: the second copy is dropped.
                    if (place <= lastPlace)
                    {
                        break;
                    }

                    lastPlace = place;
                }

                var content = ev.I is { } i ? EventContent.Of(i) : ev.S is { } s ? EventContent.Of(s) : EventContent.None;
                // Taken after the duplicate check, so dropped copies do not use up the count: with
                // 3 missed, the first three events delivered are marked as replayed.
                var replayed = replayLeft > 0;
                if (replayed)
                {
                    replayLeft--;
                }

                EventReceived?.Invoke(new RoomEvent(ev.C, content, ev.A) { Replayed = replayed });
                break;
            case RoomFoundNotice found:
                Answered();
                if (lookups.Remove(found.Id, out var lookup))
                {
                    lookup.OnResult(new RoomListing(found.LobbyCount, found.Room is { } entry ? FromWire(entry) : null));
                }

                break;
            case ErrorNotice error:
                Log.Info("The room service says: " + error.Message);
                if (error.Reason == RoomErrorCode.InvalidState && State == RoomConnectionState.Leaving)
                {
                    // Left already (the room went away first): the leave is answered.
                    Answered();
                    State = RoomConnectionState.ConnectedToMaster;
                }

                break;
        }
    }

    private void OnFailed(RoomFailedNotice failed)
    {
        Answered();
        var failure = new RoomFailure(FromWire(failed.Reason), failed.Message);
        // A failed search concerns its own callback alone and must not touch State, since the
        // client may be in a room or joining one.
        if (failed.Op == RoomOperation.Find)
        {
            if (failed.Id is { } id && lookups.Remove(id, out var lookup))
            {
                lookup.OnError(failure);
            }

            return;
        }

        // Set back before the event is raised, so a handler can try another room at once.
        if (State == RoomConnectionState.Joining)
        {
            State = RoomConnectionState.ConnectedToMaster;
        }

        switch (failed.Op)
        {
            case RoomOperation.JoinRandom:
                JoinRandomFailed?.Invoke(failure);
                break;
            case RoomOperation.Create:
                CreateRoomFailed?.Invoke(failure);
                break;
            case RoomOperation.Watch:
                WatchFailed?.Invoke(failure);
                break;
            default:
                JoinRoomFailed?.Invoke(failure);
                break;
        }
    }

    /// <summary>
    /// Entering a room anew: the log place, the replay count and the own events of the previous
    /// room are cleared before handlers run, as a handler may raise events straight away.
    /// </summary>
    private void OnJoined(RoomJoinedNotice joined)
    {
        Answered();
        TakeRoom(joined);
        lastPlace = 0;
        replayLeft = 0;
        raisedInRoom.Clear();
        // Needs the room from TakeRoom, and comes before the handlers so the commitment goes out
        // ahead of what they send.
        CommitDiceNonce();
        if (createdPending)
        {
            createdPending = false;
            CreatedRoom?.Invoke();
        }

        JoinedRoom?.Invoke();
    }

    /// <summary>
    /// Replaces the local room with the server's picture and sets InRoom, for joining, watching and
    /// returning alike. It leaves lastPlace and the own events alone, since each caller treats them
    /// differently.
    /// </summary>
    private void TakeRoom(RoomJoinedNotice joined)
    {
        var room = joined.Room;
        var players = room.Players.Select(p => new RoomPlayer(p.Actor, p.Name)).OrderBy(p => p.ActorNumber).ToArray();
        CurrentRoom = new RoomInfo(
            room.Name,
            room.MaxPlayers,
            room.Open,
            room.Visible,
            FromWire(room.Properties),
            [.. room.LobbyKeys],
            players,
            room.Master,
            room.Players.Where(p => p.Held == true).Select(p => p.Actor).ToHashSet());
        // If the list lacks the own actor, a player is made from the actor number and user id, so
        // LocalPlayer is not null after this.
        LocalPlayer = players.FirstOrDefault(p => p.ActorNumber == joined.Actor) ?? new RoomPlayer(joined.Actor, UserId ?? string.Empty);
        State = RoomConnectionState.InRoom;
    }

    // A spectator: every event of the match so far follows this notice, as a returning player's missed ones do.
    private void OnWatched(RoomJoinedNotice joined)
    {
        Answered();
        TakeRoom(joined);
        // Watching makes RaiseEvent refuse and excludes the room from automatic return after a
        // drop.
        CurrentRoom = CurrentRoom! with { Watching = true };
        LocalPlayer = null;
        lastPlace = 0;
        raisedInRoom.Clear();
        replayLeft = joined.Missed ?? 0;
        WatchStarted?.Invoke(replayLeft);
    }

    // Back in the kept seat: the missed events follow this notice; own events the room never got go now.
    private void OnRejoined(RoomJoinedNotice joined)
    {
        Answered();
        TakeRoom(joined);
        backoff.Reset();
        // With 5 own events kept and 3 logged, the last 2 are sent again in order. Without a count
        // from the room nothing is resent, and the clamp keeps an odd count within the list.
        var logged = Math.Clamp(joined.OwnLogged ?? raisedInRoom.Count, 0, raisedInRoom.Count);
        foreach (var request in raisedInRoom.Skip(logged))
        {
            Send(request, awaitReply: false);
        }

        // A drop between the room's commitment and this client's reveal must not leave the nonce unrevealed.
        RevealDiceNonce();
        if (leaveWhenBack)
        {
            // The game left the match meanwhile: it hears of the leave as of any other, and of nothing it missed.
            leaveWhenBack = false;
            // TakeRoom has set InRoom, which LeaveRoom requires. It moves on to Leaving, so the
            // missed events that follow are not delivered and Rejoined is not raised.
            LeaveRoom();
            return;
        }

        replayLeft = joined.Missed ?? 0;
        Rejoined?.Invoke(replayLeft);
    }

    /// <summary>
    /// The room refused the return while the player wanted to leave anyway, so the refusal counts
    /// as the leave. Both events are raised here because the master notice was already used up
    /// during the return without telling the game.
    /// </summary>
    private void LeftKeptRoom()
    {
        leaveWhenBack = false;
        backoff.Reset();
        CurrentRoom = null;
        LocalPlayer = null;
        lastPlace = 0;
        raisedInRoom.Clear();
        State = RoomConnectionState.ConnectedToMaster;
        LeftRoom?.Invoke();
        ConnectedToMaster?.Invoke();
    }

    private static HashSet<int>? Without(IReadOnlySet<int>? actors, int actor) =>
        actors is null ? null : actors.Where(a => a != actor).ToHashSet();

    // A match is worth going back to only when the connection dropped, not when the server or the client ended it.
    private bool MayRejoin(ServiceDisconnect end) =>
        State == RoomConnectionState.InRoom
        && CurrentRoom is { IsOpen: false, Watching: false }
        && RejoinWindow > TimeSpan.Zero
        && authentication is not null
        && end.Reason is DisconnectReason.ConnectionLost or DisconnectReason.Timeout;

    /// <summary>
    /// Plans the next try after the back-off delay, but no later than the end of the window: 18
    /// seconds after the drop, with a window of 20 and a delay of 5, it waits 2.
    /// </summary>
    private void ScheduleRejoin()
    {
        retryTimer?.Dispose();
        var delay = TimeSpan.FromSeconds(backoff.NextDelay());
        var left = TimeSpan.FromMilliseconds(droppedAt + (long)RejoinWindow.TotalMilliseconds - Environment.TickCount64);
        if (delay > left)
        {
            delay = left < TimeSpan.Zero ? TimeSpan.Zero : left;
        }

        // A thread-pool timer, as the back-off is real time whatever the game's clock does.
        retryTimer = new Timer(_ => mainThread.Post(TryRejoin), null, delay, Timeout.InfiniteTimeSpan);
    }

    private void TryRejoin()
    {
        // The timer's action may wait in the queue while the client gives up or a new connection
        // opens, so everything is checked again here.
        if (State != RoomConnectionState.Reconnecting || channel is not null || authentication is not { } auth)
        {
            return;
        }

        var created = SocketChannel.Open(socketUri, OnFrame, (source, end) => mainThread.Post(() => OnClosed(source, end)));
        channel = created;
        Await();
        created.Start(Encode(new AuthenticateRequest(auth.UserId, auth.Username, auth.Token, version)));
    }

    private void OnClosed(SocketChannel source, ServiceDisconnect end)
    {
        // GiveUp clears the field before closing, so the closing it causes is ignored here and
        // Disconnected is not raised twice.
        if (source != channel)
        {
            return;
        }

        channel = null;
        // First drop during a match: the room and player stay readable and the game gets no
        // Disconnected. The spent replies are released, as they cannot come over a new socket.
        if (MayRejoin(end))
        {
            State = RoomConnectionState.Reconnecting;
            droppedAt = Environment.TickCount64;
            backoff.Reset();
            ReleaseReplies();
            ScheduleRejoin();
            return;
        }

        // A try to return has failed. Another follows while the reason is a lost connection or
        // time-out and the window is open; otherwise it falls through to GiveUp.
        if (State == RoomConnectionState.Reconnecting)
        {
            ReleaseReplies();
            // A server that cannot be reached or closed the connection itself has no seat to go back to.
            var stillWorthIt = end.Reason is DisconnectReason.ConnectionLost or DisconnectReason.Timeout
                && Environment.TickCount64 - droppedAt < RejoinWindow.TotalMilliseconds;
            if (stillWorthIt)
            {
                ScheduleRejoin();
                return;
            }
        }

        GiveUp(end);
    }

    private void ReleaseReplies()
    {
        // Ends the single mark whatever the count was: with 4 replies outstanding, four calls of
        // Answered would also have ended it once.
        if (awaitedReplies > 0)
        {
            awaitedReplies = 0;
            mainThread.EndOutsideWork();
        }
    }

    // The connection is lost for good: the game hears of it as of any disconnect.
    private void GiveUp(ServiceDisconnect end)
    {
        retryTimer?.Dispose();
        retryTimer = null;
        if (channel is { } open)
        {
            // Cleared before the close, so OnClosed takes the closing for that of an old socket.
            channel = null;
            open.Close(end.Reason, end.Message);
        }

        lastPlace = 0;
        raisedInRoom.Clear();
        leaveWhenBack = false;
        backgroundTimer?.Dispose();
        backgroundTimer = null;
        State = RoomConnectionState.Disconnected;
        CurrentRoom = null;
        LocalPlayer = null;
        createdPending = false;
        ReleaseReplies();

        // Copied and cleared first, because a callback may use the client again and change the
        // dictionary during the loop.
        var pending = lookups.Values.ToArray();
        lookups.Clear();
        foreach (var (_, onError) in pending)
        {
            onError(new RoomFailure(RoomFailureReason.ConnectionLost, end.Message));
        }

        // Raised last, with the state fully cleared, so a handler can call Connect at once and
        // nothing here overwrites the new connection.
        Disconnected?.Invoke(end);
    }

    /// <summary>
    /// The handler is the delegate as it was at the call; someone who subscribes before the action
    /// runs does not get this failure.
    /// </summary>
    private void Raise(Action<RoomFailure>? handler, RoomFailure failure) => mainThread.Post(() => handler?.Invoke(failure));

    /// <summary>
    /// Several wire codes share one reason, and a code not listed becomes ServerError, so a new
    /// server code does not throw here.
    /// </summary>
    private static RoomFailureReason FromWire(RoomErrorCode code) => code switch
    {
        RoomErrorCode.NoMatchFound => RoomFailureReason.NoMatchFound,
        RoomErrorCode.NameTaken => RoomFailureReason.NameTaken,
        RoomErrorCode.RoomNotFound => RoomFailureReason.RoomNotFound,
        RoomErrorCode.RoomFull => RoomFailureReason.RoomFull,
        RoomErrorCode.RoomClosed => RoomFailureReason.RoomClosed,
        RoomErrorCode.InvalidState => RoomFailureReason.InvalidState,
        RoomErrorCode.InvalidRequest or RoomErrorCode.TooLarge or RoomErrorCode.AuthenticationFailed => RoomFailureReason.InvalidRequest,
        RoomErrorCode.RateLimited => RoomFailureReason.RateLimited,
        RoomErrorCode.WatchRefused => RoomFailureReason.WatchRefused,
        _ => RoomFailureReason.ServerError,
    };

    private static PropertyValue ToWire(RoomValue value) => value.IsInteger ? PropertyValue.Of(value.Integer) : PropertyValue.Of(value.Text!);

    private static Dictionary<string, PropertyValue> ToWire(IReadOnlyDictionary<string, RoomValue> values) =>
        values.ToDictionary(p => p.Key, p => ToWire(p.Value), StringComparer.Ordinal);

    private static RoomValue FromWire(PropertyValue value) => value.IsInteger ? RoomValue.Of(value.Integer) : RoomValue.Of(value.Text!);

    /// <summary>
    /// A missing dictionary is read as an empty one, so the game need not check for null. Keys are
    /// compared by exact characters.
    /// </summary>
    private static ImmutableDictionary<string, RoomValue> FromWire(Dictionary<string, PropertyValue>? values) =>
        values is null
            ? ImmutableDictionary<string, RoomValue>.Empty
            : values.ToImmutableDictionary(p => p.Key, p => FromWire(p.Value), StringComparer.Ordinal);

    private static RoomSummary FromWire(WireListing entry) =>
        new(entry.Name, entry.PlayerCount, entry.MaxPlayers, entry.Open, FromWire(entry.LobbyProperties));

    /// <summary>
    /// Serialised as the base request type and not the concrete one, so the metadata of
    /// RealtimeRequest governs how the message is written.
    /// </summary>
    private static byte[] Encode(RealtimeRequest request) => JsonSerializer.SerializeToUtf8Bytes(request, RealtimeJson.Default.RealtimeRequest);
}
