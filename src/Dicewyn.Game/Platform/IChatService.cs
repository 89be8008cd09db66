namespace Dicewyn.Game.Platform;

/// <summary>
/// The chat service as the game sees it: presence (the own status and the status of watched users),
/// public channels and private messages to a user id.
/// </summary>
/// <remarks>
/// Callbacks are raised on the engine's main thread (the real client through the main-thread queue,
/// a fake from <see cref="Service"/>, which the game calls once per frame), in the order the server
/// sent them. Requests never throw; a request
/// made while not connected returns false and sends nothing.
/// </remarks>
public interface IChatService
{
    /// <summary>Where the connection stands.</summary>
    ChatConnectionState State { get; }

    /// <summary>True from <see cref="Connected"/> until <see cref="Disconnected"/>.</summary>
    bool IsConnected { get; }

    /// <summary>The authenticated user id, or null before connecting.</summary>
    string? UserId { get; }

    /// <summary>Connects with custom authentication and the application version text.</summary>
    void Connect(CustomAuthentication authentication, string version);

    /// <summary>Closes the connection; <see cref="Disconnected"/> follows.</summary>
    void Disconnect();

    /// <summary>The client's turn on the main thread, once per frame; a client that raises its callbacks through the main-thread queue has nothing to do here.</summary>
    void Service();

    /// <summary>Subscribes to public channels; <see cref="Subscribed"/> follows.</summary>
    bool Subscribe(IReadOnlyList<string> channels);

    /// <summary>
    /// Sets the own status (one of <see cref="ChatUserStatus"/>) with an optional message; watchers of
    /// this user are told.
    /// </summary>
    bool SetOnlineStatus(int status, string? message = null);

    /// <summary>Sends a private message to every chat connection of <paramref name="userId"/>.</summary>
    bool SendPrivateMessage(string userId, string message);

    /// <summary>Starts watching users: each one's status is reported at once and whenever it changes.</summary>
    bool AddFriends(IReadOnlyList<string> userIds);

    /// <summary>Stops watching users.</summary>
    bool RemoveFriends(IReadOnlyList<string> userIds);

    /// <summary>The connection was made and authenticated.</summary>
    event Action? Connected;

    /// <summary>The connection ended or could not be made.</summary>
    event Action<ServiceDisconnect>? Disconnected;

    /// <summary>Channels were subscribed.</summary>
    event Action<IReadOnlyList<string>>? Subscribed;

    /// <summary>A watched user's status, reported when the watch starts and on every change.</summary>
    event Action<ChatStatusUpdate>? StatusUpdated;

    /// <summary>A private message; the sender is the authenticated sender, never a field of the message.</summary>
    event Action<ChatPrivateMessage>? PrivateMessageReceived;

    /// <summary>The server refused a request (rate or size limits, bad input); the connection stays open.</summary>
    event Action<string>? ErrorReported;
}
