using System.Collections.Immutable;
using System.Text;
using System.Text.Json;
using Dicewyn.Engine;
using Dicewyn.Game.Platform;
using Dicewyn.Net.Sockets;
using Dicewyn.Protocol.Realtime;
using WireListing = Dicewyn.Protocol.Realtime.LobbyEntry;

namespace Dicewyn.Net.Realtime;

/// <summary>
/// The game's room service over the server's /realtime socket. Everything the socket receives is queued
/// to the main thread in arrival order, where the client's state is updated and the notification raised,
/// so the game always reads a state that matches the notification it is handling.
/// </summary>
public sealed partial class RoomClient : IRoomService
{
    private readonly Uri socketUri;
    private readonly IMainThreadSink mainThread;
    private readonly Dictionary<int, (Action<RoomListing> OnResult, Action<RoomFailure> OnError)> lookups = [];
    private SocketChannel? channel;
    private int nextLookup;
    private bool createdPending;
    private int awaitedReplies;
    private Timer? backgroundTimer;
    private bool paused;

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

    public bool IsConnectedAndReady => State is not (RoomConnectionState.Disconnected or RoomConnectionState.Connecting);

    public bool InLobby => State == RoomConnectionState.InLobby;

    public bool InRoom => State is RoomConnectionState.InRoom or RoomConnectionState.Leaving;

    public string? UserId { get; private set; }

    public RoomInfo? CurrentRoom { get; private set; }

    public RoomPlayer? LocalPlayer { get; private set; }

    public RoomPlayer? MasterClient => CurrentRoom is { } room ? room.Players.FirstOrDefault(p => p.ActorNumber == room.MasterClientActorNumber) : null;

    public bool IsMasterClient => CurrentRoom is { } room && LocalPlayer is { } me && room.MasterClientActorNumber == me.ActorNumber;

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

    public event Action<RoomEvent>? EventReceived;

    public event Action<ServiceDisconnect>? Disconnected;

    public void Connect(CustomAuthentication authentication, string version)
    {
        ArgumentNullException.ThrowIfNull(authentication);
        if (State != RoomConnectionState.Disconnected)
        {
            return;
        }

        State = RoomConnectionState.Connecting;
        UserId = authentication.UserId;
        var created = SocketChannel.Open(socketUri, OnFrame, (source, end) => mainThread.Post(() => OnClosed(source, end)));
        channel = created;
        Await();
        created.Start(Encode(new AuthenticateRequest(authentication.UserId, authentication.Username, authentication.Token, version)));
    }

    public void Disconnect() => channel?.Close(DisconnectReason.ClientRequest, "Disconnected by the client");

    public void JoinLobby()
    {
        if (State == RoomConnectionState.ConnectedToMaster)
        {
            Send(new JoinLobbyRequest(), awaitReply: true);
        }
    }

    public void JoinRandomRoom(IReadOnlyDictionary<string, RoomValue> expectedProperties, int expectedMaxPlayers)
    {
        if (!ReadyToEnter(out var failure))
        {
            Raise(JoinRandomFailed, failure);
            return;
        }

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

    public void LeaveRoom()
    {
        if (State != RoomConnectionState.InRoom)
        {
            return;
        }

        State = RoomConnectionState.Leaving;
        Send(new LeaveRoomRequest(), awaitReply: true);
    }

    public void FindRoom(string name, Action<RoomListing> onResult, Action<RoomFailure> onError)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        ArgumentNullException.ThrowIfNull(onError);
        if (!IsConnectedAndReady)
        {
            mainThread.Post(() => onError(new RoomFailure(RoomFailureReason.InvalidState, "Not connected")));
            return;
        }

        var id = ++nextLookup;
        lookups[id] = (onResult, onError);
        Send(new FindRoomRequest(id, name ?? string.Empty), awaitReply: true);
    }

    public void SetRoomOpen(bool open)
    {
        if (State == RoomConnectionState.InRoom && CurrentRoom is { } room)
        {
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

    public void SetRoomProperties(IReadOnlyDictionary<string, RoomValue?> properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        if (State != RoomConnectionState.InRoom || CurrentRoom is not { } room)
        {
            return;
        }

        var set = properties.Where(p => p.Value is not null).ToDictionary(p => p.Key, p => ToWire(p.Value!), StringComparer.Ordinal);
        var remove = properties.Where(p => p.Value is null).Select(p => p.Key).ToArray();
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

    public bool RaiseEvent(byte code, EventContent content)
    {
        if (State != RoomConnectionState.InRoom)
        {
            return false;
        }

        if (content.Kind == EventContentKind.Text && Encoding.UTF8.GetByteCount(content.Text!) > EventContent.MaxTextBytes)
        {
            return false;
        }

        Send(
            new RaiseEventRequest(
                code,
                content.Kind == EventContentKind.Integer ? content.Integer : null,
                content.Kind == EventContentKind.Text ? content.Text : null),
            awaitReply: false);
        return true;
    }

    public void SetApplicationPaused(bool paused)
    {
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
            backgroundTimer = new Timer(
                _ => current.Close(DisconnectReason.BackgroundTimeout, "Paused longer than the background time-out"),
                null,
                due,
                Timeout.InfiniteTimeSpan);
        }
    }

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

    private void Await()
    {
        if (awaitedReplies++ == 0)
        {
            mainThread.BeginOutsideWork();
        }
    }

    private void Answered()
    {
        if (awaitedReplies > 0 && --awaitedReplies == 0)
        {
            mainThread.EndOutsideWork();
        }
    }

    // Socket thread: decode there, apply on the main thread.
    private void OnFrame(SocketChannel source, ReadOnlyMemory<byte> frame)
    {
        var notice = WireFrames.TryDecode(frame, RealtimeJson.Default.RealtimeNotice);
        if (notice is null or PongNotice)
        {
            return;
        }

        mainThread.Post(() =>
        {
            if (source == channel)
            {
                Apply(notice);
            }
        });
    }

    private void Apply(RealtimeNotice notice)
    {
        switch (notice)
        {
            case ConnectedToMasterNotice master:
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
                createdPending = true;
                break;
            case RoomJoinedNotice joined:
                OnJoined(joined);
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
                CurrentRoom = room with { Players = [.. room.Players.Where(p => p.ActorNumber != entered.Actor).Append(newcomer).OrderBy(p => p.ActorNumber)] };
                PlayerEntered?.Invoke(newcomer);
                break;
            case PlayerLeftNotice gone when CurrentRoom is { } room:
                var leaver = room.Players.FirstOrDefault(p => p.ActorNumber == gone.Actor) ?? new RoomPlayer(gone.Actor, gone.Name);
                CurrentRoom = room with { Players = [.. room.Players.Where(p => p.ActorNumber != gone.Actor)] };
                PlayerLeft?.Invoke(leaver);
                break;
            case MasterChangedNotice changed when CurrentRoom is { } room:
                CurrentRoom = room with { MasterClientActorNumber = changed.Actor };
                if (MasterClient is { } newMaster)
                {
                    MasterClientChanged?.Invoke(newMaster);
                }

                break;
            case RoomChangedNotice roomChanged when CurrentRoom is { } room:
                CurrentRoom = room with { IsOpen = roomChanged.Open, IsVisible = roomChanged.Visible, Properties = FromWire(roomChanged.Properties) };
                RevealDiceNonce();
                break;
            case EventNotice ev when State == RoomConnectionState.InRoom:
                var content = ev.I is { } i ? EventContent.Of(i) : ev.S is { } s ? EventContent.Of(s) : EventContent.None;
                EventReceived?.Invoke(new RoomEvent(ev.C, content, ev.A));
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
        if (failed.Op == RoomOperation.Find)
        {
            if (failed.Id is { } id && lookups.Remove(id, out var lookup))
            {
                lookup.OnError(failure);
            }

            return;
        }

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
            default:
                JoinRoomFailed?.Invoke(failure);
                break;
        }
    }

    private void OnJoined(RoomJoinedNotice joined)
    {
        Answered();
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
            room.Master);
        LocalPlayer = players.FirstOrDefault(p => p.ActorNumber == joined.Actor) ?? new RoomPlayer(joined.Actor, UserId ?? string.Empty);
        State = RoomConnectionState.InRoom;
        CommitDiceNonce();
        if (createdPending)
        {
            createdPending = false;
            CreatedRoom?.Invoke();
        }

        JoinedRoom?.Invoke();
    }

    private void OnClosed(SocketChannel source, ServiceDisconnect end)
    {
        if (source != channel)
        {
            return;
        }

        channel = null;
        backgroundTimer?.Dispose();
        backgroundTimer = null;
        State = RoomConnectionState.Disconnected;
        CurrentRoom = null;
        LocalPlayer = null;
        createdPending = false;
        if (awaitedReplies > 0)
        {
            awaitedReplies = 0;
            mainThread.EndOutsideWork();
        }

        var pending = lookups.Values.ToArray();
        lookups.Clear();
        foreach (var (_, onError) in pending)
        {
            onError(new RoomFailure(RoomFailureReason.ConnectionLost, end.Message));
        }

        Disconnected?.Invoke(end);
    }

    private void Raise(Action<RoomFailure>? handler, RoomFailure failure) => mainThread.Post(() => handler?.Invoke(failure));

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
        _ => RoomFailureReason.ServerError,
    };

    private static PropertyValue ToWire(RoomValue value) => value.IsInteger ? PropertyValue.Of(value.Integer) : PropertyValue.Of(value.Text!);

    private static Dictionary<string, PropertyValue> ToWire(IReadOnlyDictionary<string, RoomValue> values) =>
        values.ToDictionary(p => p.Key, p => ToWire(p.Value), StringComparer.Ordinal);

    private static RoomValue FromWire(PropertyValue value) => value.IsInteger ? RoomValue.Of(value.Integer) : RoomValue.Of(value.Text!);

    private static ImmutableDictionary<string, RoomValue> FromWire(Dictionary<string, PropertyValue>? values) =>
        values is null
            ? ImmutableDictionary<string, RoomValue>.Empty
            : values.ToImmutableDictionary(p => p.Key, p => FromWire(p.Value), StringComparer.Ordinal);

    private static RoomSummary FromWire(WireListing entry) =>
        new(entry.Name, entry.PlayerCount, entry.MaxPlayers, entry.Open, FromWire(entry.LobbyProperties));

    private static byte[] Encode(RealtimeRequest request) => JsonSerializer.SerializeToUtf8Bytes(request, RealtimeJson.Default.RealtimeRequest);
}
