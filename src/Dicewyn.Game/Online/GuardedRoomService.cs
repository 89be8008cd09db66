using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Online;

/// <summary>
/// The room service the game's handlers see: everything passes through, except that events from other
/// clients reach <see cref="EventReceived"/> only after <see cref="PeerEventGuard"/> has admitted them.
/// Back in a kept seat, the events missed arrive at once, long before the board has played the bot turns
/// and walks between them: they, and whatever comes after them, wait here and are handed on one by one
/// as the board reaches the turn each was sent in (<see cref="Pump"/>, every frame). A spectator's events wait so
/// for the whole match.
/// </summary>
public sealed class GuardedRoomService : IRoomService
{
    private readonly IRoomService inner;
    private readonly PeerEventGuard guard;
    private readonly Queue<RoomEvent> catchingUp = new();
    private int replayExpected;
    private bool wasCatchingUp;
    private int replayedWaiting;

    // Past the missed events the board may still be behind the live ones: they wait too, until one turn
    // event of the others has found the board at its turn.
    private bool settling;
    private double headSince = double.NaN;

    // A spectator's board only follows: every event waits until the board has reached it, for the whole match.
    private bool watching;

    /// <summary>
    /// Longest a waiting event is held for a board that does not reach its turn (seconds of game time): longer
    /// than a turn's clock, so that it only frees a board that would otherwise wait for ever.
    /// </summary>
    public const double CatchUpPatience = 30;

    /// <param name="inner">The real room client.</param>
    /// <param name="guard">The checks every received event must pass.</param>
    public GuardedRoomService(IRoomService inner, PeerEventGuard guard)
    {
        this.inner = inner;
        this.guard = guard;
        Dice = new DiceLedger(inner);
        inner.EventReceived += OnInnerEvent;
        inner.Rejoined += missed => replayExpected = missed;
        inner.WatchStarted += missed =>
        {
            guard.ResetRoom();
            EndCatchUp();
            replayExpected = missed;
            watching = true;
            // The whole match comes from the room's log, its drawn rolls too.
            DrawnRollsDelivered = 0;
        };
        inner.JoinedRoom += guard.ResetRoom;
        inner.JoinedRoom += EndCatchUp;
        inner.JoinedRoom += () => DrawnRollsDelivered = 0;
        inner.LeftRoom += () => DrawnRollsDelivered = 0;
        inner.LeftRoom += EndCatchUp;
        inner.Disconnected += _ => EndCatchUp();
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
    public bool RequestRoll(int seat, int number) => inner.RequestRoll(seat, number);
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
    public event Action<RoomPlayer, float>? PlayerHeld { add => inner.PlayerHeld += value; remove => inner.PlayerHeld -= value; }

    public event Action<RoomPlayer>? PlayerBack { add => inner.PlayerBack += value; remove => inner.PlayerBack -= value; }

    public event Action<int>? Rejoined { add => inner.Rejoined += value; remove => inner.Rejoined -= value; }

    /// <inheritdoc />
    public void RejoinRoom(string name)
    {
        // The whole match comes again from the room's log.
        DrawnRollsDelivered = 0;
        inner.RejoinRoom(name);
    }

    /// <inheritdoc />
    public void WatchRoom(string playerId) => inner.WatchRoom(playerId);

    /// <inheritdoc />
    public event Action<int>? WatchStarted { add => inner.WatchStarted += value; remove => inner.WatchStarted -= value; }

    /// <inheritdoc />
    public event Action<RoomFailure>? WatchFailed { add => inner.WatchFailed += value; remove => inner.WatchFailed -= value; }

    public event Action<RoomPlayer>? MasterClientChanged { add => inner.MasterClientChanged += value; remove => inner.MasterClientChanged -= value; }
    /// <inheritdoc />
    public event Action<ServiceDisconnect>? Disconnected { add => inner.Disconnected += value; remove => inner.Disconnected -= value; }

    /// <inheritdoc />
    public event Action<RoomEvent>? EventReceived;

    /// <summary>The rolls of the room's drawn dice handed on to the board so far: the number of the next one it awaits, less one.</summary>
    public int DrawnRollsDelivered { get; private set; }

    /// <summary>True while missed events are still being played through (the own seat waits meanwhile).</summary>
    public bool CatchingUp => replayExpected > 0 || replayedWaiting > 0;

    /// <summary>The board has played every missed event.</summary>
    public event Action? CaughtUp;

    /// <summary>Hands on the waiting events whose turn the board has reached; once a frame.</summary>
    public void Pump(double now)
    {
        while (catchingUp.TryPeek(out var next))
        {
            if (double.IsNaN(headSince))
            {
                headSince = now;
            }
            if (!guard.ReadyFor(next) && now - headSince < CatchUpPatience)
            {
                return;
            }
            catchingUp.Dequeue();
            headSince = double.NaN;
            if (next.Replayed)
            {
                replayedWaiting--;
            }
            else if (settling && guard.IsSeatAction(next))
            {
                settling = false;
            }
            Deliver(next);
        }
        if (wasCatchingUp && !CatchingUp)
        {
            wasCatchingUp = false;
            settling = true;
            CaughtUp?.Invoke();
        }
    }

    // A room entered or left has nothing to catch up on.
    private void EndCatchUp()
    {
        catchingUp.Clear();
        replayExpected = 0;
        replayedWaiting = 0;
        wasCatchingUp = false;
        settling = false;
        watching = false;
        headSince = double.NaN;
    }

    private void OnInnerEvent(RoomEvent received)
    {
        if (received.Replayed)
        {
            replayExpected = Math.Max(replayExpected - 1, 0);
        }
        if (received.Replayed)
        {
            wasCatchingUp = true;
            replayedWaiting++;
        }
        if (received.Replayed || catchingUp.Count > 0 || settling || watching || IsEarlyDrawnRoll(received))
        {
            catchingUp.Enqueue(received);
            return;
        }
        Deliver(received);
    }

    // The room draws a player's roll the moment it is asked: a board still playing out the turn before (a
    // bot's move it shows a moment later than the asker did) holds it, and what follows, until it gets there,
    // rather than refusing a roll no client could have rigged.
    private bool IsEarlyDrawnRoll(RoomEvent received) =>
        received.Code == (byte)Core.Events.EnumGame.DiceRoll && inner.CurrentRoom is { DrawsDice: true } && !guard.ReadyFor(received);

    private void Deliver(RoomEvent received)
    {
        // Counted before the checks: the room numbered every roll it drew, whatever this board makes of it.
        if (received.Code == (byte)Core.Events.EnumGame.DiceRoll && inner.CurrentRoom is { DrawsDice: true })
        {
            DrawnRollsDelivered++;
        }
        if (guard.Admit(received))
        {
            EventReceived?.Invoke(received);
        }
    }
}
