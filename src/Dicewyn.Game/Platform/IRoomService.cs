namespace Dicewyn.Game.Platform;

/// <summary>
/// The realtime room service as the game sees it: a connection to the master server and its default
/// lobby, random matchmaking on lobby-listed room properties, rooms created and joined by name, the
/// players of the current room with their actor numbers, the master client, and events relayed to the
/// other players of the room.
/// </summary>
/// <remarks>
/// Requests never throw and never block: each one reports its outcome through the notifications below
/// (a request made in the wrong state reports the matching failure notification). Every notification
/// and every event is raised on the engine's main thread, in the order the service sent them.
/// Usual order: <see cref="ConnectedToMaster"/> → <see cref="JoinedLobby"/>; creating a room gives
/// <see cref="CreatedRoom"/> then <see cref="JoinedRoom"/>; leaving gives <see cref="LeftRoom"/> then
/// <see cref="ConnectedToMaster"/> again, from which the client rejoins the lobby.
/// </remarks>
public interface IRoomService
{
    /// <summary>Where the connection stands.</summary>
    RoomConnectionState State { get; }

    /// <summary>True from <see cref="ConnectedToMaster"/> until the connection is lost or closed.</summary>
    bool IsConnectedAndReady { get; }

    /// <summary>True while the client is in the default lobby (not in a room).</summary>
    bool InLobby { get; }

    /// <summary>True while the client is in a room.</summary>
    bool InRoom { get; }

    /// <summary>The authenticated user id (also the player name others see), or null before connecting.</summary>
    string? UserId { get; }

    /// <summary>The room the client is in, or null. A fresh snapshot replaces it on every change.</summary>
    RoomInfo? CurrentRoom { get; }

    /// <summary>The local player in the current room, or null outside a room.</summary>
    RoomPlayer? LocalPlayer { get; }

    /// <summary>The room's master client, or null outside a room.</summary>
    RoomPlayer? MasterClient { get; }

    /// <summary>True when the local player is the master client of its room.</summary>
    bool IsMasterClient { get; }

    /// <summary>
    /// Seconds the connection stays open after the program is paused or minimised; when the pause lasts
    /// longer the connection closes and <see cref="Disconnected"/> follows.
    /// </summary>
    float BackgroundTimeout { get; set; }

    /// <summary>Connects with custom authentication; only clients with the same <paramref name="version"/> meet.</summary>
    void Connect(CustomAuthentication authentication, string version);

    /// <summary>Closes the connection; <see cref="Disconnected"/> follows with <see cref="DisconnectReason.ClientRequest"/>.</summary>
    void Disconnect();

    /// <summary>Joins the default lobby; <see cref="JoinedLobby"/> follows.</summary>
    void JoinLobby();

    /// <summary>
    /// Joins an open, visible room whose lobby-listed properties equal every expected property and,
    /// when <paramref name="expectedMaxPlayers"/> is not 0, whose player limit equals it.
    /// <see cref="JoinedRoom"/> or <see cref="JoinRandomFailed"/> follows.
    /// </summary>
    void JoinRandomRoom(IReadOnlyDictionary<string, RoomValue> expectedProperties, int expectedMaxPlayers);

    /// <summary>
    /// Creates a room under <paramref name="name"/> (null: the service makes an unguessable one) and
    /// enters it. <see cref="CreatedRoom"/> then <see cref="JoinedRoom"/> follow, or <see cref="CreateRoomFailed"/>.
    /// </summary>
    void CreateRoom(string? name, RoomOptions options);

    /// <summary>Joins the room with this exact name; <see cref="JoinedRoom"/> or <see cref="JoinRoomFailed"/> follows.</summary>
    void JoinRoom(string name);

    /// <summary>
    /// Goes back to the seat the named room keeps for this player (a program started again during its match);
    /// <see cref="Rejoined"/> follows with every event of the match so far, or <see cref="JoinRoomFailed"/>.
    /// </summary>
    void RejoinRoom(string name);

    /// <summary>
    /// Watches the running match of the friend <paramref name="playerId"/>, found by the service: no seat, nothing
    /// sent. <see cref="WatchStarted"/> follows with every event of the match so far, or <see cref="WatchFailed"/>.
    /// </summary>
    void WatchRoom(string playerId);

    /// <summary>Leaves the current room; <see cref="LeftRoom"/> then <see cref="ConnectedToMaster"/> follow.</summary>
    void LeaveRoom();

    /// <summary>
    /// Looks a room up in the lobby by its exact name. The result holds the lobby's room count and the
    /// room's name and lobby-listed properties, or no room when none of that name is open and visible.
    /// </summary>
    void FindRoom(string name, Action<RoomListing> onResult, Action<RoomFailure> onError);

    /// <summary>Opens or closes the current room to newcomers; any player in the room may do so.</summary>
    void SetRoomOpen(bool open);

    /// <summary>Shows or hides the current room in the lobby and to random joins; any player in the room may do so.</summary>
    void SetRoomVisible(bool visible);

    /// <summary>Sets (or, with a null value, removes) properties of the current room.</summary>
    void SetRoomProperties(IReadOnlyDictionary<string, RoomValue?> properties);

    /// <summary>
    /// Sends an event to every other player of the room, in order; it is not echoed back and not kept
    /// for later joiners. Outside a room nothing is sent and the result is false.
    /// </summary>
    bool RaiseEvent(byte code, EventContent content);

    /// <summary>
    /// In a room that draws the dice (<see cref="RoomInfo.DrawsDice"/>), asks it for roll number
    /// <paramref name="number"/> of the match (from 1; 0: the next one), for <paramref name="seat"/>; it comes
    /// to every player, this one too, as the roll event. The room draws a numbered roll once, however often
    /// it is asked for. False, and nothing sent, anywhere else.
    /// </summary>
    bool RequestRoll(int seat, int number);

    /// <summary>The match is over: a room that draws the dice reveals its seed and draws no more.</summary>
    void EndDrawnDice();

    /// <summary>The host tells the service that the program was paused (minimised) or resumed.</summary>
    void SetApplicationPaused(bool paused);

    /// <summary>The master server was reached (after connecting, and again after leaving a room).</summary>
    event Action? ConnectedToMaster;

    /// <summary>The default lobby was joined.</summary>
    event Action? JoinedLobby;

    /// <summary>The default lobby was left (entering a room, or the connection ending).</summary>
    event Action? LeftLobby;

    /// <summary>No room matched a random join.</summary>
    event Action<RoomFailure>? JoinRandomFailed;

    /// <summary>The room this client asked for was created; <see cref="JoinedRoom"/> follows.</summary>
    event Action? CreatedRoom;

    /// <summary>Creating a room failed (for example, the name is taken).</summary>
    event Action<RoomFailure>? CreateRoomFailed;

    /// <summary>The client entered a room (random, created or by name); <see cref="CurrentRoom"/> is set.</summary>
    event Action? JoinedRoom;

    /// <summary>Joining a room by name failed (missing, full or closed).</summary>
    event Action<RoomFailure>? JoinRoomFailed;

    /// <summary>The client left its room; <see cref="ConnectedToMaster"/> follows.</summary>
    event Action? LeftRoom;

    /// <summary>Another player entered the current room.</summary>
    event Action<RoomPlayer>? PlayerEntered;

    /// <summary>Another player left the current room (or lost its connection).</summary>
    event Action<RoomPlayer>? PlayerLeft;

    /// <summary>
    /// Another player's connection dropped during the match; the room keeps its seat for the given seconds, and
    /// <see cref="PlayerBack"/> or <see cref="PlayerLeft"/> follows.
    /// </summary>
    event Action<RoomPlayer, float>? PlayerHeld;

    /// <summary>A player whose seat was kept is back in it.</summary>
    event Action<RoomPlayer>? PlayerBack;

    /// <summary>
    /// This client is back in the seat its room kept after its connection dropped; the given number of events
    /// it missed follow, each marked <see cref="RoomEvent.Replayed"/>.
    /// </summary>
    event Action<int>? Rejoined;

    /// <summary>
    /// This client watches a match (<see cref="RoomInfo.Watching"/>); the given number of events of the match so
    /// far follow, each marked <see cref="RoomEvent.Replayed"/>.
    /// </summary>
    event Action<int>? WatchStarted;

    /// <summary>Watching was refused (not friends, switched off, no match, too many watching).</summary>
    event Action<RoomFailure>? WatchFailed;

    /// <summary>The room named a new master client.</summary>
    event Action<RoomPlayer>? MasterClientChanged;

    /// <summary>An event raised by another player of the room.</summary>
    event Action<RoomEvent>? EventReceived;

    /// <summary>The connection ended, or could not be made; the reason says why.</summary>
    event Action<ServiceDisconnect>? Disconnected;
}
