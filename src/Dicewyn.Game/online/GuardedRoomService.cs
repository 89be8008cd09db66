/*
 * Wraps a room client and forwards calls, properties and nearly all events straight to it. The
 * exception is EventReceived, which the wrapper owns: the constructor hooks the inner client's
 * event, OnInnerEvent asks the guard, and only admitted events are raised again. The guard's state
 * is per room, so joining or leaving a room resets it. Handlers for the forwarded events attach
 * directly to the inner client, so those events never pass through the guard. Code that should see
 * only admitted events must subscribe here and not through Inner.
 */
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Online;

/// <summary>
/// The room service the game's handlers see: everything passes through, except that events from other
/// clients reach <see cref="EventReceived"/> only after <see cref="PeerEventGuard"/> has admitted them.
/// </summary>
public sealed class GuardedRoomService : IRoomService
{
    /// <summary>
    /// Also the source of all state the properties report; nothing is cached here, so each read
    /// gives the inner client's value at that moment.
    /// </summary>
    private readonly IRoomService inner;
    /// <summary>
    /// Shared with the caller that passed it in and exposed through Guard, so its state can be
    /// reached from outside this class as well.
    /// </summary>
    private readonly PeerEventGuard guard;

    /// <param name="inner">The real room client.</param>
    /// <param name="guard">The checks every received event must pass.</param>
    public GuardedRoomService(IRoomService inner, PeerEventGuard guard)
    {
        // The subscriptions below stay in place for as long as the inner client keeps its
        // handlers, and they keep this wrapper reachable through it. Wrap a client once: two
        // wrappers sharing one guard would run each event through Admit twice and reset the guard
        // twice per room.
        this.inner = inner;
        this.guard = guard;
        // Built on the inner client, not on this wrapper, so the ledger does not depend on which
        // events the guard admits.
        Dice = new DiceLedger(inner);
        inner.EventReceived += OnInnerEvent;
        // Hooked in the constructor, before anyone can subscribe to JoinedRoom through this
        // wrapper. Event handlers normally run in the order they were added, so the guard is
        // already reset when the game's own joined handlers run.
        inner.JoinedRoom += guard.ResetRoom;
        // Resetting on leaving as well means nothing remembered about one room is left over while
        // the player is between rooms.
        inner.LeftRoom += guard.ResetRoom;
    }

    /// <summary>The checks received events pass through.</summary>
    public PeerEventGuard Guard => guard;

    /// <summary>The drawn dice seen in the room, for checking once the match is over.</summary>
    public DiceLedger Dice { get; }

    /// <summary>The unguarded client underneath.</summary>
    public IRoomService Inner => inner;

    /// <inheritdoc />
    public RoomConnectionState State => inner.State;
    /// <inheritdoc />
    public bool IsConnectedAndReady => inner.IsConnectedAndReady;
    /// <inheritdoc />
    public bool InLobby => inner.InLobby;
    /// <inheritdoc />
    public bool InRoom => inner.InRoom;
    /// <inheritdoc />
    public string? UserId => inner.UserId;
    /// <inheritdoc />
    public RoomInfo? CurrentRoom => inner.CurrentRoom;
    /// <inheritdoc />
    public RoomPlayer? LocalPlayer => inner.LocalPlayer;
    /// <inheritdoc />
    public RoomPlayer? MasterClient => inner.MasterClient;
    /// <inheritdoc />
    public bool IsMasterClient => inner.IsMasterClient;

    /// <inheritdoc />
    public float BackgroundTimeout
    {
        get => inner.BackgroundTimeout;
        // Writes through to the inner client, so a timeout set by the matchmaking screen takes
        // effect there and reads back from there.
        set => inner.BackgroundTimeout = value;
    }

    /// <inheritdoc />
    public void Connect(CustomAuthentication authentication, string version) => inner.Connect(authentication, version);
    /// <inheritdoc />
    public void Disconnect() => inner.Disconnect();
    /// <inheritdoc />
    public void JoinLobby() => inner.JoinLobby();
    /// <inheritdoc />
    public void JoinRandomRoom(IReadOnlyDictionary<string, RoomValue> expectedProperties, int expectedMaxPlayers) =>
        inner.JoinRandomRoom(expectedProperties, expectedMaxPlayers);
    /// <inheritdoc />
    public void CreateRoom(string? name, RoomOptions options) => inner.CreateRoom(name, options);
    /// <inheritdoc />
    public void JoinRoom(string name) => inner.JoinRoom(name);
    /// <inheritdoc />
    public void LeaveRoom() => inner.LeaveRoom();
    /// <inheritdoc />
    public void FindRoom(string name, Action<RoomListing> onResult, Action<RoomFailure> onError) =>
        inner.FindRoom(name, onResult, onError);
    /// <inheritdoc />
    public void SetRoomOpen(bool open) => inner.SetRoomOpen(open);
    /// <inheritdoc />
    public void SetRoomVisible(bool visible) => inner.SetRoomVisible(visible);
    /// <inheritdoc />
    public void SetRoomProperties(IReadOnlyDictionary<string, RoomValue?> properties) => inner.SetRoomProperties(properties);
    /// <inheritdoc />
    public bool RaiseEvent(byte code, EventContent content) => inner.RaiseEvent(code, content);
    /// <inheritdoc />
    public bool RequestRoll(int seat) => inner.RequestRoll(seat);
    /// <inheritdoc />
    public void EndDrawnDice() => inner.EndDrawnDice();
    /// <inheritdoc />
    public void SetApplicationPaused(bool paused) => inner.SetApplicationPaused(paused);

    /// <inheritdoc />
    public event Action? ConnectedToMaster { add => inner.ConnectedToMaster += value; remove => inner.ConnectedToMaster -= value; }
    /// <inheritdoc />
    public event Action? JoinedLobby { add => inner.JoinedLobby += value; remove => inner.JoinedLobby -= value; }
    /// <inheritdoc />
    public event Action? LeftLobby { add => inner.LeftLobby += value; remove => inner.LeftLobby -= value; }
    /// <inheritdoc />
    public event Action<RoomFailure>? JoinRandomFailed { add => inner.JoinRandomFailed += value; remove => inner.JoinRandomFailed -= value; }
    /// <inheritdoc />
    public event Action? CreatedRoom { add => inner.CreatedRoom += value; remove => inner.CreatedRoom -= value; }
    /// <inheritdoc />
    public event Action<RoomFailure>? CreateRoomFailed { add => inner.CreateRoomFailed += value; remove => inner.CreateRoomFailed -= value; }
    /// <inheritdoc />
    public event Action? JoinedRoom { add => inner.JoinedRoom += value; remove => inner.JoinedRoom -= value; }
    /// <inheritdoc />
    public event Action<RoomFailure>? JoinRoomFailed { add => inner.JoinRoomFailed += value; remove => inner.JoinRoomFailed -= value; }
    /// <inheritdoc />
    public event Action? LeftRoom { add => inner.LeftRoom += value; remove => inner.LeftRoom -= value; }
    /// <inheritdoc />
    public event Action<RoomPlayer>? PlayerEntered { add => inner.PlayerEntered += value; remove => inner.PlayerEntered -= value; }
    /// <inheritdoc />
    public event Action<RoomPlayer>? PlayerLeft { add => inner.PlayerLeft += value; remove => inner.PlayerLeft -= value; }
    /// <inheritdoc />
    public event Action<RoomPlayer>? MasterClientChanged { add => inner.MasterClientChanged += value; remove => inner.MasterClientChanged -= value; }
    /// <inheritdoc />
    public event Action<ServiceDisconnect>? Disconnected { add => inner.Disconnected += value; remove => inner.Disconnected -= value; }

    /// <inheritdoc />
    public event Action<RoomEvent>? EventReceived;

    /// <summary>
    /// The single path from the inner client's events to this class's EventReceived. It runs
    /// synchronously inside the inner client's own raise, so subscribers handle events in the order
    /// they arrive.
    /// </summary>
    private void OnInnerEvent(RoomEvent received)
    {
        // Called exactly once per received event, whether or not anyone listens, so the guard sees
        // the whole stream. A refused event ends here without a reply or an exception.
        if (guard.Admit(received))
        {
            // The same event object is handed on unchanged; with no subscribers the null check
            // makes this a no-op.
            EventReceived?.Invoke(received);
        }
    }
}
