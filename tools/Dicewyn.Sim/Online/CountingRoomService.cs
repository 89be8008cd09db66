using Dicewyn.Game.Core.Events;
using Dicewyn.Game.Platform;

namespace Dicewyn.Sim.Online;

/// <summary>
/// The room client as a simulated client uses it, keeping count of what is still on its way: requests
/// not yet answered by their notification, and the deliveries to other players that its events and
/// its entering or leaving a room should cause. The group's clock waits for these before it moves.
/// </summary>
internal sealed class CountingRoomService : IRoomService
{
    private readonly IRoomService inner;
    private readonly List<RoomEvent> held = [];
    private int awaiting;
    private const byte DrawnRollCode = (byte)EnumGame.DiceRoll;

    /// <summary>
    /// When set, received events are held until <see cref="ReleaseHeld"/>: the client sees every event
    /// a frame late, as over a slow link, while its own animations of earlier events run on.
    /// </summary>
    public bool Lagged { get; set; }

    /// <summary>Hands the held events to the game through <paramref name="post"/>, in order.</summary>
    public void ReleaseHeld(Action<Action> post)
    {
        foreach (var e in held)
        {
            post(() => EventReceived?.Invoke(e));
        }
        held.Clear();
    }

    public CountingRoomService(IRoomService inner)
    {
        this.inner = inner;
        inner.ConnectedToMaster += () => { Settle(); ConnectedToMaster?.Invoke(); };
        inner.JoinedLobby += () => { Settle(); JoinedLobby?.Invoke(); };
        inner.LeftLobby += () => LeftLobby?.Invoke();
        inner.JoinRandomFailed += f => { Settle(); JoinRandomFailed?.Invoke(f); };
        inner.CreatedRoom += () => CreatedRoom?.Invoke();
        inner.CreateRoomFailed += f => { Settle(); CreateRoomFailed?.Invoke(f); };
        inner.JoinedRoom += () =>
        {
            Settle();
            DrawnRollsReceived = 0;
            Expect(inner.CurrentRoom is { } joined ? Others(joined) : 0);
            JoinedRoom?.Invoke();
        };
        inner.JoinRoomFailed += f => { Settle(); JoinRoomFailed?.Invoke(f); };
        inner.LeftRoom += () => { Departed(); LeftRoom?.Invoke(); };
        inner.PlayerEntered += p => { Got(); PlayerEntered?.Invoke(p); };
        inner.PlayerLeft += p => { Got(); Departed(); PlayerLeft?.Invoke(p); };
        inner.MasterClientChanged += p => MasterClientChanged?.Invoke(p);
        inner.PlayerHeld += (p, seconds) => { Departed(); PlayerHeld?.Invoke(p, seconds); };
        inner.PlayerBack += p => PlayerBack?.Invoke(p);
        inner.Rejoined += missed => { Settle(); Rejoined?.Invoke(missed); };
        inner.WatchStarted += missed =>
        {
            // The match so far comes to a spectator at once: nobody raised those deliveries.
            Settle();
            Expect(missed);
            WatchStarted?.Invoke(missed);
        };
        inner.WatchFailed += f => { Settle(); WatchFailed?.Invoke(f); };
        inner.EventReceived += e =>
        {
            Got();
            if (e.Code == DrawnRollCode && inner.CurrentRoom is { DrawsDice: true })
            {
                DrawnRollsReceived++;
            }
            if (Lagged)
            {
                held.Add(e);
            }
            else
            {
                EventReceived?.Invoke(e);
            }
        };
        inner.Disconnected += d => { awaiting = 0; Departed(); Disconnected?.Invoke(d); };
    }

    /// <summary>Requests whose answer has not come yet.</summary>
    public int Awaiting => awaiting;

    /// <summary>Events raised to the room.</summary>
    public long Raised { get; private set; }

    /// <summary>Messages sent to the room service.</summary>
    public long Sent { get; private set; }

    /// <summary>Notices and events the other players should get because of this client.</summary>
    public long ExpectedDeliveries { get; private set; }

    /// <summary>Notices of other players and their events that reached this client.</summary>
    public long Received { get; private set; }

    /// <summary>Players this client saw leave or drop, itself included.</summary>
    public long Departures { get; private set; }

    /// <summary>The same counts by the room they belong to.</summary>
    public IReadOnlyDictionary<string, RoomDeliveries> ByRoom => byRoom;

    private readonly Dictionary<string, RoomDeliveries> byRoom = new(StringComparer.Ordinal);

    // The room is gone by the time the client hears that it left it; that still counts there.
    private string lastRoom = string.Empty;

    private RoomDeliveries InCurrentRoom()
    {
        if (inner.CurrentRoom is { } room)
        {
            lastRoom = room.Name;
        }
        if (!byRoom.TryGetValue(lastRoom, out var counts))
        {
            byRoom[lastRoom] = counts = new RoomDeliveries();
        }
        return counts;
    }

    // The others the room relays to now: a kept seat's player gets what it missed only when back, and
    // those come on top of what was counted here.
    private int Others(RoomInfo room) =>
        Math.Max(room.PlayerCount - 1 - (room.HeldActors?.Count(a => a != inner.LocalPlayer?.ActorNumber) ?? 0), 0);

    private void Expect(int count)
    {
        ExpectedDeliveries += count;
        InCurrentRoom().Expected += count;
    }

    private void Got()
    {
        Received++;
        InCurrentRoom().Received++;
    }

    private void Departed()
    {
        Departures++;
        InCurrentRoom().Departures++;
    }

    public RoomConnectionState State => inner.State;
    public bool IsConnectedAndReady => inner.IsConnectedAndReady;
    public bool InLobby => inner.InLobby;
    public bool InRoom => inner.InRoom;
    public string? UserId => inner.UserId;
    public RoomInfo? CurrentRoom => inner.CurrentRoom;
    public RoomPlayer? LocalPlayer => inner.LocalPlayer;
    public RoomPlayer? MasterClient => inner.MasterClient;
    public bool IsMasterClient => inner.IsMasterClient;

    public float BackgroundTimeout
    {
        get => inner.BackgroundTimeout;
        set => inner.BackgroundTimeout = value;
    }

    public void Connect(CustomAuthentication authentication, string version)
    {
        Sent++;
        awaiting++;
        inner.Connect(authentication, version);
    }

    public void Disconnect() => inner.Disconnect();

    public void JoinLobby()
    {
        Sent++;
        awaiting++;
        inner.JoinLobby();
    }

    public void JoinRandomRoom(IReadOnlyDictionary<string, RoomValue> expectedProperties, int expectedMaxPlayers)
    {
        Sent++;
        awaiting++;
        inner.JoinRandomRoom(expectedProperties, expectedMaxPlayers);
    }

    public void CreateRoom(string? name, RoomOptions options)
    {
        Sent++;
        awaiting++;
        inner.CreateRoom(name, options);
    }

    public void JoinRoom(string name)
    {
        Sent++;
        awaiting++;
        inner.JoinRoom(name);
    }

    public void RejoinRoom(string name)
    {
        Sent++;
        awaiting++;
        DrawnRollsReceived = 0;
        inner.RejoinRoom(name);
    }

    public void WatchRoom(string playerId)
    {
        Sent++;
        awaiting++;
        inner.WatchRoom(playerId);
    }

    public void LeaveRoom()
    {
        Sent++;
        if (inner.CurrentRoom is { } room)
        {
            Expect(Others(room));
            awaiting++;
        }
        inner.LeaveRoom();
    }

    public void FindRoom(string name, Action<RoomListing> onResult, Action<RoomFailure> onError)
    {
        Sent++;
        awaiting++;
        inner.FindRoom(name, r => { Settle(); onResult(r); }, f => { Settle(); onError(f); });
    }

    public void SetRoomOpen(bool open)
    {
        Sent++;
        inner.SetRoomOpen(open);
    }

    public void SetRoomVisible(bool visible)
    {
        Sent++;
        inner.SetRoomVisible(visible);
    }

    public void SetRoomProperties(IReadOnlyDictionary<string, RoomValue?> properties)
    {
        Sent++;
        inner.SetRoomProperties(properties);
    }

    public bool RaiseEvent(byte code, EventContent content)
    {
        Sent++;
        Raised++;
        var sent = inner.RaiseEvent(code, content);
        if (sent && inner.CurrentRoom is { } room)
        {
            // The room's spectators get every event as well.
            Expect(Others(room) + room.Watchers);
        }
        return sent;
    }

    public bool RequestRoll(int seat, int number)
    {
        Sent++;
        var sent = inner.RequestRoll(seat, number);
        if (sent && inner.CurrentRoom is { } room && (number <= 0 || number == DrawnRollsReceived + 1))
        {
            // A drawn roll comes back to the roller too. One asked for again is drawn already (with the group
            // settled, every roll drawn has arrived): the room draws nothing for it.
            Expect(Others(room) + 1);
        }
        return sent;
    }

    /// <summary>Drawn rolls received in the current room.</summary>
    public int DrawnRollsReceived { get; private set; }

    public void EndDrawnDice()
    {
        Sent++;
        inner.EndDrawnDice();
    }

    public void SetApplicationPaused(bool paused) => inner.SetApplicationPaused(paused);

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

    private void Settle() => awaiting = Math.Max(awaiting - 1, 0);
}
