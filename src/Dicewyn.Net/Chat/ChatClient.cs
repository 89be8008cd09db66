using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Dicewyn.Game.Platform;
using Dicewyn.Net.Sockets;
using Dicewyn.Protocol.Chat;

namespace Dicewyn.Net.Chat;

/// <summary>
/// The game's chat service over the server's /chat socket. What the socket receives waits in a queue
/// until the game calls <see cref="Service"/> on the main thread, which raises the callbacks in order.
/// </summary>
public sealed class ChatClient : IChatService
{
    private readonly Uri socketUri;
    private readonly ConcurrentQueue<(SocketChannel Source, ChatNotice? Notice, ServiceDisconnect? End)> inbox = new();
    private SocketChannel? channel;

    /// <param name="server">The server's base address, e.g. http://127.0.0.1:7350.</param>
    public ChatClient(Uri server)
    {
        ArgumentNullException.ThrowIfNull(server);
        socketUri = ServiceUris.Socket(server, "/chat");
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
        if (State != ChatConnectionState.Disconnected)
        {
            return;
        }

        State = ChatConnectionState.Connecting;
        UserId = authentication.UserId;
        var created = SocketChannel.Open(socketUri, OnFrame, (source, end) => inbox.Enqueue((source, null, end)));
        channel = created;
        created.Start(Encode(new ChatAuthenticateRequest(authentication.UserId, authentication.Username, authentication.Token, version)));
    }

    public void Disconnect() => channel?.Close(DisconnectReason.ClientRequest, "Disconnected by the client");

    public void Service()
    {
        // Only what is queued now: a callback that causes more traffic is answered next frame.
        var count = inbox.Count;
        while (count-- > 0 && inbox.TryDequeue(out var item))
        {
            if (item.Source != channel)
            {
                continue;
            }

            if (item.End is { } end)
            {
                channel = null;
                State = ChatConnectionState.Disconnected;
                Disconnected?.Invoke(end);
                continue;
            }

            Apply(item.Notice!);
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
        if (string.IsNullOrEmpty(userId) || message is null || Encoding.UTF8.GetByteCount(message) > ChatLimits.MaxMessageBytes)
        {
            return false;
        }

        return Send(new SendPrivateRequest(userId, message));
    }

    public bool AddFriends(IReadOnlyList<string> userIds) => SendInChunks(userIds, chunk => new WatchRequest(chunk));

    public bool RemoveFriends(IReadOnlyList<string> userIds) => SendInChunks(userIds, chunk => new UnwatchRequest(chunk));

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
        if (notice is not null and not ChatPongNotice)
        {
            inbox.Enqueue((source, notice, null));
        }
    }

    private void Apply(ChatNotice notice)
    {
        switch (notice)
        {
            case ChatConnectedNotice connected:
                UserId = connected.UserId;
                State = ChatConnectionState.Connected;
                Connected?.Invoke();
                break;
            case SubscribedNotice subscribed:
                Subscribed?.Invoke(subscribed.Channels);
                break;
            case StatusNotice status:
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
