using Dicewyn.Engine;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Online;

/// <summary>
/// The long-lived online manager: backend sign-in and the own record, the room connection and
/// matchmaking, seat filling with bots and the match start, and the presence chat.
/// </summary>
public sealed partial class PlayFabManager : Behaviour
{
    /// <summary>The room-service version text: only clients with the same text meet.</summary>
    public const string GameVersion = "1.4";

    public string PlayFabId = "";
    public string authToken = "";
    public bool roomOwner;
    public bool isInMaster;
    public bool isInLobby;
    public string[] avatarSprites = [];

    // The room client this manager listens to; null on a device without a server.
    private IRoomService? room;

    private static IBackendService? Backend => GameManager.Instance.backendService;

    // Requests made without a server fail at once with a clear error instead of being lost.
    private static IBackendService Api => Backend ?? UnreachableBackend.Instance;

    private static bool CanReachBackend => Backend is not null && GameManager.Instance.IsReachable();

    /// <summary>True when a server is configured and reachable, so that online play can start.</summary>
    public bool CanPlayOnline => room is not null && Backend is not null && GameManager.Instance.IsReachable();

    /// <summary>True when this client is its room's master client.</summary>
    public bool IsMasterClient => room?.IsMasterClient ?? false;

    /// <summary>Players in the current room besides this client.</summary>
    public int OtherPlayersInRoom => Math.Max((room?.CurrentRoom?.PlayerCount ?? 1) - 1, 0);

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        room = GameManager.Instance.roomService;
        if (room is null)
        {
            return;
        }
        room.ConnectedToMaster += OnConnectedToMaster;
        room.JoinedLobby += OnJoinedLobby;
        room.LeftLobby += OnLeftLobby;
        room.JoinRandomFailed += OnJoinRandomFailed;
        room.CreatedRoom += OnCreatedRoom;
        room.CreateRoomFailed += OnCreateRoomFailed;
        room.JoinedRoom += OnJoinedRoom;
        room.Rejoined += OnRejoined;
        room.JoinRoomFailed += OnJoinRoomFailed;
        room.LeftRoom += OnLeftRoom;
        room.PlayerEntered += OnPlayerEntered;
        room.PlayerLeft += OnPlayerLeft;
        room.MasterClientChanged += OnMasterClientChanged;
        room.EventReceived += OnEvent;
        room.Disconnected += OnDisconnected;
    }

    protected override void Start()
    {
        SetBackgroundTimeout(StaticStrings.photonDisconnectTimeoutLong);
        GameManager.Instance.playfabManager = this;
        avatarSprites = StaticGameVariablesController.AvatarHandles();
    }

    protected override void Update()
    {
        chatClient?.Service();
        PublishPresence();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(GameManager.Instance.playfabManager, this))
        {
            GameManager.Instance.playfabManager = null;
        }
        DropChat();
        if (room is null)
        {
            return;
        }
        room.ConnectedToMaster -= OnConnectedToMaster;
        room.JoinedLobby -= OnJoinedLobby;
        room.LeftLobby -= OnLeftLobby;
        room.JoinRandomFailed -= OnJoinRandomFailed;
        room.CreatedRoom -= OnCreatedRoom;
        room.CreateRoomFailed -= OnCreateRoomFailed;
        room.JoinedRoom -= OnJoinedRoom;
        room.Rejoined -= OnRejoined;
        room.JoinRoomFailed -= OnJoinRoomFailed;
        room.LeftRoom -= OnLeftRoom;
        room.PlayerEntered -= OnPlayerEntered;
        room.PlayerLeft -= OnPlayerLeft;
        room.MasterClientChanged -= OnMasterClientChanged;
        room.EventReceived -= OnEvent;
        room.Disconnected -= OnDisconnected;
    }

    /// <summary>How long the room connection survives while the program is in the background.</summary>
    public void SetBackgroundTimeout(float seconds)
    {
        if (room is not null)
        {
            room.BackgroundTimeout = seconds;
        }
    }

    /// <summary>Leaves the current room, if any.</summary>
    public void LeaveRoom()
    {
        if (room is { InRoom: true })
        {
            room.LeaveRoom();
        }
    }

    // The room connection outlives a pause only for its background time-out; this object lives in
    // every scene, so it is the one that tells the room client.
    protected override void OnApplicationPause(bool pauseStatus) => room?.SetApplicationPaused(pauseStatus);

    /// <summary>Changes the coin balance by <paramref name="count"/> and mirrors it into the record.</summary>
    public void addCoinsRequest(int count) => MyPlayerDataCoins.addCoinsRequest(count);

    /// <summary>The local coin balance.</summary>
    public int GetCoins() => MyPlayerData.GetCoins();

    /// <summary>Starts a match against bots on this device.</summary>
    public void PlayOffline() =>
        OfflineMatch.Begin(GameManager.Instance.requiredPlayers, GameManager.Instance.mode, GameManager.Instance.type);

    /// <summary>Destroys the manager at once (sign-out).</summary>
    public void destroy() => DestroyImmediate(gameObject);
}
