using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Tests.Fakes;

/// <summary>
/// A room service held in memory: tests set its state, feed notifications and events from other
/// players into it, and read what the game asked of it and sent.
/// </summary>
internal sealed class FakeRoomService : IRoomService
{
    private readonly List<RoomPlayer> players = [];

    /// <summary>Signed in as "me", in the lobby, in no room.</summary>
    public FakeRoomService()
    {
        LocalPlayer = new RoomPlayer(1, UserId!);
        players.Add(LocalPlayer);
    }

    /// <summary>Already in a room of four with the named others; the local player is actor 1 and the master.</summary>
    public FakeRoomService(string me, params string[] others)
    {
        UserId = me;
        LocalPlayer = new RoomPlayer(1, me);
        players.Add(LocalPlayer);
        players.AddRange(others.Select((name, i) => new RoomPlayer(i + 2, name)));
        CurrentRoom = Room(4, open: false);
        State = RoomConnectionState.InRoom;
    }

    /// <summary>The operations the game asked for, as short texts ("join-random M", "open False" ...).</summary>
    public List<string> Calls { get; } = [];

    /// <summary>The events the game sent, in order.</summary>
    public List<(byte Code, EventContent Content)> Raised { get; } = [];

    public RoomConnectionState State { get; set; } = RoomConnectionState.InLobby;
    public bool IsConnectedAndReady => true;
    public bool InLobby => State == RoomConnectionState.InLobby;
    public bool InRoom => CurrentRoom is not null;
    public string? UserId { get; set; } = "me";
    public RoomInfo? CurrentRoom { get; set; }
    public RoomPlayer? LocalPlayer { get; set; }
    public RoomPlayer? MasterClient => CurrentRoom?.Players.FirstOrDefault(p => p.ActorNumber == CurrentRoom.MasterClientActorNumber);
    public bool IsMasterClient => CurrentRoom is { } room && room.MasterClientActorNumber == LocalPlayer?.ActorNumber;
    public float BackgroundTimeout { get; set; }

    public void Connect(CustomAuthentication authentication, string version) => Calls.Add("connect");
    public void Disconnect() => Calls.Add("disconnect");
    public void JoinLobby() => Calls.Add("join-lobby");
    public void JoinRandomRoom(IReadOnlyDictionary<string, RoomValue> expectedProperties, int expectedMaxPlayers) =>
        Calls.Add("join-random " + expectedProperties["m"]);
    public void CreateRoom(string? name, RoomOptions options)
    {
        CreatedOptions.Add(options);
        Calls.Add(name is null ? "create " + options.Properties["m"] : "create-named " + name);
    }

    /// <summary>The options of every room asked for, in order.</summary>
    public List<RoomOptions> CreatedOptions { get; } = [];
    public void JoinRoom(string name) => Calls.Add("join " + name);
    public void RejoinRoom(string name) => Calls.Add("rejoin " + name);
    public void WatchRoom(string playerId) => Calls.Add("watch " + playerId);
    public void LeaveRoom() => Calls.Add("leave");
    public void FindRoom(string name, Action<RoomListing> onResult, Action<RoomFailure> onError) => Calls.Add("find " + name);
    public void SetRoomOpen(bool open) => Calls.Add("open " + open);
    public void SetRoomVisible(bool visible) => Calls.Add("visible " + visible);
    public void SetRoomProperties(IReadOnlyDictionary<string, RoomValue?> properties) => Calls.Add("properties");
    public void SetApplicationPaused(bool paused) => Calls.Add("paused " + paused);

    public bool RequestRoll(int seat, int number)
    {
        Calls.Add("roll " + seat.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return InRoom && CurrentRoom is { DrawsDice: true };
    }

    public void EndDrawnDice() => Calls.Add("end dice");

    public bool RaiseEvent(byte code, EventContent content)
    {
        Raised.Add((code, content));
        return InRoom;
    }

    /// <summary>Puts the local player into an open room with the given others; actor 1 is the master.</summary>
    public void EnterRoom(int maxPlayers, params string[] others)
    {
        players.RemoveRange(1, players.Count - 1);
        players.AddRange(others.Select((name, i) => new RoomPlayer(i + 2, name)));
        CurrentRoom = Room(maxPlayers, open: true);
        State = RoomConnectionState.InRoom;
    }

    public RoomPlayer Player(string name) => players.First(p => p.Name == name);

    /// <summary>An event from another player arrives.</summary>
    public void Deliver(string from, byte code, EventContent content) => EventReceived?.Invoke(new RoomEvent(code, content, Player(from).ActorNumber));

    /// <summary>Another player's connection drops; the room keeps its seat.</summary>
    public void Hold(string name, float seconds)
    {
        var player = Player(name);
        if (CurrentRoom is { } room)
        {
            CurrentRoom = room with { HeldActors = new HashSet<int>(room.HeldActors ?? new HashSet<int>()) { player.ActorNumber } };
        }
        PlayerHeld?.Invoke(player, seconds);
    }

    /// <summary>Another player enters the room (the room let them in before it heard that it was closed).</summary>
    public void Enter(string name)
    {
        var player = new RoomPlayer(players.Max(p => p.ActorNumber) + 1, name);
        players.Add(player);
        if (CurrentRoom is { } room)
        {
            CurrentRoom = room with { Players = [.. players] };
        }
        PlayerEntered?.Invoke(player);
    }

    /// <summary>Another player leaves the room.</summary>
    public void Leave(string name)
    {
        var player = Player(name);
        players.Remove(player);
        if (CurrentRoom is { } room)
        {
            CurrentRoom = room with { Players = [.. players] };
        }
        PlayerLeft?.Invoke(player);
    }

    public void NotifyCreateFailed(RoomFailureReason reason) => CreateRoomFailed?.Invoke(new RoomFailure(reason, "refused"));

    public void NotifyJoinRandomFailed() => JoinRandomFailed?.Invoke(new RoomFailure(RoomFailureReason.NoMatchFound, "none"));

    public void NotifyCreatedAndJoined()
    {
        CreatedRoom?.Invoke();
        JoinedRoom?.Invoke();
    }

    public void NotifyLobby()
    {
        ConnectedToMaster?.Invoke();
        JoinedLobby?.Invoke();
    }

    public void NotifyLeft() => LeftRoom?.Invoke();

    private RoomInfo Room(int maxPlayers, bool open) =>
        new("room-1", maxPlayers, open, open, new Dictionary<string, RoomValue>(), ["m", "v"], [.. players], 1);

#pragma warning disable CS0067 // the tests raise only some of them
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
#pragma warning restore CS0067
}
