/*
 * Plays the room service without any network: commands only append a short text to a log, and
 * nothing answers them. The test acts as the service, setting the state or entering a room and
 * then firing the matching notification, since neither step triggers the other. Room membership
 * and mastership are computed from the current room and the local player, while the connection
 * state is stored separately and must be kept in step by the test.
 */
using Dicewyn.Game.Platform;

namespace Dicewyn.EndToEnd.Tests.Support;

/// <summary>A room service held in memory: tests set its state and read what the game asked of it.</summary>
internal sealed class FakeRoomService : IRoomService
{
    public List<string> Calls { get; } = [];
    public List<(byte Code, EventContent Content)> Raised { get; } = [];

    public RoomConnectionState State { get; set; } = RoomConnectionState.InLobby;
    public bool IsConnectedAndReady => true;
    public bool InLobby => State == RoomConnectionState.InLobby;
    /// <summary>
    /// Depends on the room alone, so setting the state back to InLobby without clearing the room
    /// leaves both InLobby and InRoom true.
    /// </summary>
    public bool InRoom => CurrentRoom is not null;
    public string? UserId { get; set; } = "me";
    public RoomInfo? CurrentRoom { get; set; }
    public RoomPlayer? LocalPlayer { get; set; } = new(1, "me");
    public RoomPlayer? MasterClient => CurrentRoom?.Players.FirstOrDefault(p => p.ActorNumber == CurrentRoom.MasterClientActorNumber);
    public bool IsMasterClient => CurrentRoom is { } room && room.MasterClientActorNumber == LocalPlayer?.ActorNumber;
    public float BackgroundTimeout { get; set; }

    public void Connect(CustomAuthentication authentication, string version) => Calls.Add("connect");
    public void Disconnect() => Calls.Add("disconnect");
    public void JoinLobby() => Calls.Add("join-lobby");
    /// <summary>
    /// The properties must hold "m", whose value ends the log entry; the player limit is not
    /// logged.
    /// </summary>
    public void JoinRandomRoom(IReadOnlyDictionary<string, RoomValue> expectedProperties, int expectedMaxPlayers) =>
        Calls.Add("join-random " + expectedProperties["m"]);
    public void CreateRoom(string? name, RoomOptions options) => Calls.Add("create " + options.Properties["m"]);
    public void JoinRoom(string name) => Calls.Add("join " + name);
    /// <summary>
    /// Only logged: the room and state stay as they were until the test changes them.
    /// </summary>
    public void LeaveRoom() => Calls.Add("leave");
    public void FindRoom(string name, Action<RoomListing> onResult, Action<RoomFailure> onError) => Calls.Add("find " + name);
    /// <summary>
    /// The flag is logged in .NET's spelling, so closing the room gives "open False".
    /// </summary>
    public void SetRoomOpen(bool open) => Calls.Add("open " + open);
    public void SetRoomVisible(bool visible) => Calls.Add("visible " + visible);
    public void SetRoomProperties(IReadOnlyDictionary<string, RoomValue?> properties) => Calls.Add("properties");

    /// <summary>
    /// The event is recorded even outside a room; only the result tells the caller that it was
    /// refused.
    /// </summary>
    public bool RaiseEvent(byte code, EventContent content)
    {
        Raised.Add((code, content));
        return InRoom;
    }

    public void SetApplicationPaused(bool paused) => Calls.Add("paused " + paused);

    /// <summary>Puts the local player into a room with the given others; actor 1 is the master.</summary>
    public void EnterRoom(int maxPlayers, params string[] others)
    {
        var players = new List<RoomPlayer> { LocalPlayer! };
        // Numbering follows the local player's default 1: others "bob" and "cy" become actors 2
        // and 3. A local player numbered 2 would clash with the first.
        players.AddRange(others.Select((name, i) => new RoomPlayer(i + 2, name)));
        CurrentRoom = new RoomInfo("room-1", maxPlayers, true, true, new Dictionary<string, RoomValue>(), ["m", "v"], players, 1);
        State = RoomConnectionState.InRoom;
    }

    public void Raise(Action<IRoomService> raise) => raise(this);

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
    public event Action<RoomEvent>? EventReceived;
    public event Action<ServiceDisconnect>? Disconnected;
#pragma warning restore CS0067

    public void NotifyJoinRandomFailed() => JoinRandomFailed?.Invoke(new RoomFailure(RoomFailureReason.NoMatchFound, "none"));
    /// <summary>
    /// Handlers run before this returns and see whatever room is set, so call EnterRoom first if
    /// they read it.
    /// </summary>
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
}
