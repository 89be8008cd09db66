/*
 * Keeps one chat connection alive for friends' presence and private messages. connectToChat hooks
 * the handlers to the current chat service and connects; the connected event leads to the channel
 * subscription, and the subscribed event publishes the status and watches the friends again. A
 * disconnect schedules connectToChat once more unless the client asked for it or nobody is signed
 * in. publishedStatus is shared with PublishPresence, which stays silent while it is -1.
 */
using Dicewyn.Engine;
using Dicewyn.Game.Core;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Online;

// The presence chat connection.
public sealed partial class PlayFabManager
{
    private const string InvitationsChannel = "invitationsChannel";
    private const int OnlineStatus = 2;

    public IChatService? chatClient;
    private ReconnectBackoff? chatBackoff;

    /// <summary>Connects the chat client as the signed-in player.</summary>
    public void connectToChat()
    {
        if (OnlineServices.Current.Chat is not { } chat)
        {
            return;
        }
        // Handlers are added only when the service object changes. A reconnect comes through here
        // with the same object, and adding them again would handle each event twice.
        if (!ReferenceEquals(chatClient, chat))
        {
            DropChat();
            chatClient = chat;
            chat.Connected += OnChatConnected;
            chat.Subscribed += OnChatSubscribed;
            chat.Disconnected += OnChatDisconnected;
            chat.StatusUpdated += OnStatusUpdated;
            chat.PrivateMessageReceived += OnPrivateMessage;
        }
        GameManager.Instance.chatClient = chat;
        chat.Connect(new CustomAuthentication(PlayFabId, PlayFabId, authToken), GameVersion);
    }

    private void OnChatConnected()
    {
        // A connection that succeeded ends the series of failures, so the next drop starts from a
        // fresh delay.
        chatBackoff?.Reset();
        Log.Info("Photon Chat connected!!!");
        chatClient?.Subscribe([InvitationsChannel]);
    }

    private void OnChatSubscribed(IReadOnlyList<string> channels)
    {
        Log.Info("Subscribed to CHAT - set online status!");
        chatClient?.SetOnlineStatus(OnlineStatus);
        publishedStatus = OnlineStatus;
        // A new connection watches nobody yet: the friends of the last list are watched again.
        if (GameManager.Instance.friendsIDForStatus is { Count: > 0 } watched)
        {
            chatClient?.AddFriends(watched);
        }
        // Runs after publishedStatus is set, because it returns at once on -1; it corrects the
        // status if the match scene is showing.
        PublishPresence();
    }

    private void OnChatDisconnected(ServiceDisconnect disconnect)
    {
        Log.Info("Chat disconnected - Reconnect");
        publishedStatus = -1;
        if (disconnect.Reason == DisconnectReason.ClientRequest || string.IsNullOrEmpty(PlayFabId))
        {
            return;
        }
        // Retrying at once in a loop would hammer a server that is down; wait, with jitter.
        chatBackoff ??= new ReconnectBackoff(() => GameRandom.value);
        // Removes a retry still pending, so that several disconnects in a row leave one scheduled
        // connect.
        CancelInvoke(nameof(connectToChat));
        Invoke(nameof(connectToChat), chatBackoff.NextDelay());
    }

    private void DropChat()
    {
        if (chatClient is null)
        {
            return;
        }
        chatClient.Connected -= OnChatConnected;
        chatClient.Subscribed -= OnChatSubscribed;
        chatClient.Disconnected -= OnChatDisconnected;
        chatClient.StatusUpdated -= OnStatusUpdated;
        chatClient.PrivateMessageReceived -= OnPrivateMessage;
        chatClient = null;
    }
}
