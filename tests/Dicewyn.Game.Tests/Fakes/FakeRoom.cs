/*
 * Stands in for a room the local player has already joined, as its master. The constructor seats
 * the players, Deliver and Leave raise events as if others had acted, and RaiseEvent collects what
 * the game sends in Sent. The player list is shared by all of these and by CurrentRoom.
 * Connecting, joining and creating throw, since a test starts inside the room.
 */
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Tests.Fakes;

/// <summary>A room that the test fills with players, feeds events into and reads sent events from.</summary>
internal sealed class FakeRoom : IRoomService
{
    private readonly List<RoomPlayer> players = [];

    /// <summary>
    /// Actor numbers follow the order given: for me "a" and others "b", "c" they are 1, 2 and 3.
    /// </summary>
    public FakeRoom(string me, params string[] others)
    {
        UserId = me;
        players.Add(new RoomPlayer(1, me));
        for (var i = 0; i < others.Length; i++)
        {
            players.Add(new RoomPlayer(i + 2, others[i]));
        }
    }

    public List<(byte Code, EventContent Content)> Sent { get; } = [];

    public RoomConnectionState State => default;

    public bool IsConnectedAndReady => true;

    public bool InLobby => false;

    public bool InRoom => true;

    public string? UserId { get; }

    /// <summary>
    /// Built anew on each read with a copy of the players, so a room read earlier does not show a
    /// later departure.
    /// </summary>
    public RoomInfo? CurrentRoom => new("room", 4, false, false, new Dictionary<string, RoomValue>(), [], [.. players], 1);

    /// <summary>
    /// The local player has to stay first in the list, as MasterClient reads the same entry; Leave
    /// is meant for the others.
    /// </summary>
    public RoomPlayer? LocalPlayer => players[0];

    public RoomPlayer? MasterClient => players[0];

    public bool IsMasterClient => true;

    public float BackgroundTimeout { get; set; }

    /// <summary>
    /// Throws when the name is not in the room, so Deliver cannot be used for a player who has
    /// left. With equal names the first one is found.
    /// </summary>
    public RoomPlayer Player(string name) => players.First(p => p.Name == name);

    /// <summary>An event from another player arrives.</summary>
    public void Deliver(string from, byte code, EventContent content) => EventReceived?.Invoke(new RoomEvent(code, content, Player(from).ActorNumber));

    /// <summary>Another player leaves the room.</summary>
    public void Leave(string name)
    {
        var player = Player(name);
        // Removed before the event is raised, so handlers that read CurrentRoom already see the
        // room without the player.
        players.Remove(player);
        PlayerLeft?.Invoke(player);
    }

    /// <summary>
    /// The event is only recorded; it is not echoed through EventReceived, and sending always
    /// succeeds.
    /// </summary>
    public bool RaiseEvent(byte code, EventContent content)
    {
        Sent.Add((code, content));
        return true;
    }

    public void Connect(CustomAuthentication authentication, string version) => throw new NotSupportedException();

    public void Disconnect() => throw new NotSupportedException();

    public void JoinLobby() => throw new NotSupportedException();

    public void JoinRandomRoom(IReadOnlyDictionary<string, RoomValue> expectedProperties, int expectedMaxPlayers) => throw new NotSupportedException();

    public void CreateRoom(string? name, RoomOptions options) => throw new NotSupportedException();

    public void JoinRoom(string name) => throw new NotSupportedException();

    /// <summary>
    /// Leaving is accepted without effect: InRoom stays true and LeftRoom is not raised.
    /// </summary>
    public void LeaveRoom()
    {
    }

    public void FindRoom(string name, Action<RoomListing> onResult, Action<RoomFailure> onError) => throw new NotSupportedException();

    public void SetRoomOpen(bool open)
    {
    }

    public void SetRoomVisible(bool visible)
    {
    }

    public void SetRoomProperties(IReadOnlyDictionary<string, RoomValue?> properties)
    {
    }

    public void SetApplicationPaused(bool paused)
    {
    }

#pragma warning disable CS0067 // The test raises only the events the match listens to.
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
    public event Action<RoomPlayer>? MasterClientChanged;
    public event Action<ServiceDisconnect>? Disconnected;
#pragma warning restore CS0067
    public event Action<RoomPlayer>? PlayerLeft;
    public event Action<RoomEvent>? EventReceived;
}
