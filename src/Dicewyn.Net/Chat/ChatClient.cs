/*
 * Runs one chat connection at a time over a socket and raises what arrives as events on the main
 * thread. Connect opens a channel and sends the authentication; the server's connected notice then
 * moves the state to Connected, and only from there do the sending methods work. Received frames
 * are decoded in OnFrame and posted to Apply, while the channel's end is posted to Ended. Both
 * compare the source with the current channel, so leftovers of an earlier connection are ignored.
 */
using System.Text;
using System.Text.Json;
using Dicewyn.Engine;
using Dicewyn.Game.Platform;
using Dicewyn.Net.Sockets;
using Dicewyn.Protocol.Chat;

namespace Dicewyn.Net.Chat;

/// <summary>
/// The game's chat service over the server's /chat socket. What the socket receives is raised on the
/// main thread through the client's <see cref="IMainThreadSink"/>, in order; a connection attempt is
/// outside work until it is answered or ends.
/// </summary>
public sealed class ChatClient : IChatService
{
    private readonly Uri socketUri;
    private readonly IMainThreadSink mainThread;
    /// <summary>
    /// The current connection, null when there is none. Its identity tells current events from late
    /// ones of an older channel.
    /// </summary>
    private SocketChannel? channel;
    /// <summary>
    /// True while the outside work begun in Connect is still open, so that it is ended just once.
    /// </summary>
    private bool connecting;

    /// <param name="server">The server's base address, e.g. http://127.0.0.1:7350.</param>
    /// <param name="mainThread">The engine's queue: callbacks are raised when it is drained, and the headless
    /// clock does not jump while the connection is being made.</param>
    public ChatClient(Uri server, MainThreadQueue mainThread)
        : this(server, new EngineMainThread(mainThread ?? throw new ArgumentNullException(nameof(mainThread))))
    {
    }

    /// <param name="server">The server's base address, e.g. http://127.0.0.1:7350.</param>
    /// <param name="mainThread">Where callbacks are raised.</param>
    public ChatClient(Uri server, IMainThreadSink mainThread)
    {
        ArgumentNullException.ThrowIfNull(server);
        socketUri = ServiceUris.Socket(server, "/chat");
        this.mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
    }

    public ChatConnectionState State { get; private set; }

    public bool IsConnected => State == ChatConnectionState.Connected;

    public string? UserId { get; private set; }

    public event Action? Connected;

    public event Action<ServiceDisconnect>? Disconnected;

    public event Action<IReadOnlyList<string>>? Subscribed;

    public event Action<ChatStatusUpdate>? StatusUpdated;

    public event Action<ChatPrivateMessage>? PrivateMessageReceived;

    public event Action<string>? ErrorReported;

    public void Connect(CustomAuthentication authentication, string version)
    {
        ArgumentNullException.ThrowIfNull(authentication);
        // A call during an attempt or an open connection does nothing; the earlier channel must
        // have ended first.
        if (State != ChatConnectionState.Disconnected)
        {
            return;
        }

        State = ChatConnectionState.Connecting;
        // The requested id stands until the server's connected notice replaces it with the one it
        // confirms.
        UserId = authentication.UserId;
        connecting = true;
        mainThread.BeginOutsideWork();
        // Posted, so that state and events change on the main thread; OnFrame posts its own
        // results likewise.
        var created = SocketChannel.Open(socketUri, OnFrame, (source, end) => mainThread.Post(() => Ended(source, end)));
        // Stored before Start, because results whose source is not the current channel are
        // dropped.
        channel = created;
        // Handed straight to the channel, as Send refuses everything until the state is Connected.
        created.Start(Encode(new ChatAuthenticateRequest(authentication.UserId, authentication.Username, authentication.Token, version)));
    }

    /// <summary>
    /// Only asks for the close. State and the Disconnected event follow when Ended runs.
    /// </summary>
    public void Disconnect() => channel?.Close(DisconnectReason.ClientRequest, "Disconnected by the client");

    /// <summary>Nothing to do: what arrives is raised through the main-thread queue.</summary>
    public void Service()
    {
    }

    private void Ended(SocketChannel source, ServiceDisconnect end)
    {
        if (source != channel)
        {
            return;
        }
        // The channel and state are reset before the event is raised, so a Disconnected handler
        // can call Connect again right away.
        channel = null;
        State = ChatConnectionState.Disconnected;
        Answered();
        Disconnected?.Invoke(end);
    }

    /// <summary>
    /// Reached both when the server accepts and when the channel ends. After an accepted connection
    /// the flag is already false, so a later drop does not end the work a second time.
    /// </summary>
    private void Answered()
    {
        if (connecting)
        {
            connecting = false;
            mainThread.EndOutsideWork();
        }
    }

    public bool Subscribe(IReadOnlyList<string> channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        return Send(new SubscribeRequest([.. channels]));
    }

    public bool SetOnlineStatus(int status, string? message = null) =>
        ChatUserStatus.IsValid(status) && Send(new SetStatusRequest(status, message));

    public bool SendPrivateMessage(string userId, string message)
    {
        // The limit counts UTF-8 bytes, not characters: "é" takes two. An empty message passes, a
        // null one does not.
        if (string.IsNullOrEmpty(userId) || message is null || Encoding.UTF8.GetByteCount(message) > ChatLimits.MaxMessageBytes)
        {
            return false;
        }

        return Send(new SendPrivateRequest(userId, message));
    }

    public bool AddFriends(IReadOnlyList<string> userIds) => SendInChunks(userIds, chunk => new WatchRequest(chunk));

    public bool RemoveFriends(IReadOnlyList<string> userIds) => SendInChunks(userIds, chunk => new UnwatchRequest(chunk));

    /// <summary>
    /// Splits long lists to respect the per-request limit; with a limit of 2, five ids would make
    /// three requests. Empty ids are skipped, and a list with none left sends nothing yet still
    /// returns true.
    /// </summary>
    private bool SendInChunks(IReadOnlyList<string> userIds, Func<string[], ChatRequest> make)
    {
        ArgumentNullException.ThrowIfNull(userIds);
        if (!IsConnected)
        {
            return false;
        }

        foreach (var chunk in userIds.Where(u => !string.IsNullOrEmpty(u)).Chunk(ChatLimits.MaxUsersPerRequest))
        {
            Send(make(chunk));
        }

        return true;
    }

    /// <summary>
    /// True means the request was handed to the channel, not that the server received it.
    /// </summary>
    private bool Send(ChatRequest request)
    {
        if (!IsConnected || channel is null)
        {
            return false;
        }

        channel.Send(Encode(request));
        return true;
    }

    private void OnFrame(SocketChannel source, ReadOnlyMemory<byte> frame)
    {
        var notice = WireFrames.TryDecode(frame, ChatJson.Default.ChatNotice);
        // Frames that decode to nothing and pong notices end here without reaching the main
        // thread.
        if (notice is not null and not ChatPongNotice)
        {
            mainThread.Post(() =>
            {
                // Checked when the posted action runs, not when the frame arrives, since the
                // channel may have ended or been replaced in between.
                if (source == channel)
                {
                    Apply(notice);
                }
            });
        }
    }

    private void Apply(ChatNotice notice)
    {
        switch (notice)
        {
            case ChatConnectedNotice connected:
                UserId = connected.UserId;
                // Set before Connected is raised, so handlers can subscribe or set a status at
                // once.
                State = ChatConnectionState.Connected;
                Answered();
                Connected?.Invoke();
                break;
            case SubscribedNotice subscribed:
                Subscribed?.Invoke(subscribed.Channels);
                break;
            case StatusNotice status:
                // The third argument tells a missing message from an empty one: an empty text
                // still counts as given.
                StatusUpdated?.Invoke(new ChatStatusUpdate(status.User, status.Status, status.Message is not null, status.Message));
                break;
            case PrivateMessageNotice message:
                PrivateMessageReceived?.Invoke(new ChatPrivateMessage(message.From, message.Message, message.Channel));
                break;
            case ChatErrorNotice error:
                ErrorReported?.Invoke(error.Message);
                break;
        }
    }

    private static byte[] Encode(ChatRequest request) => JsonSerializer.SerializeToUtf8Bytes(request, ChatJson.Default.ChatRequest);
}
