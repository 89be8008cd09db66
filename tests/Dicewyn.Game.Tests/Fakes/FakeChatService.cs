/*
 * Stands in for the chat service and never connects by itself. Connect only adds to a count, and
 * the test then decides the outcome by calling Succeed or Drop, which raise the matching event at
 * once.
 */
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Tests.Fakes;

/// <summary>A chat service held in memory: counts connection attempts; tests raise its callbacks.</summary>
internal sealed class FakeChatService : IChatService
{
    public int Connects { get; private set; }
    /// <summary>
    /// Fixed, and so is IsConnected: even after Succeed these report no connection, so only the
    /// event tells the game of one.
    /// </summary>
    public ChatConnectionState State => ChatConnectionState.Disconnected;
    public bool IsConnected => false;
    public string? UserId => null;

    public void Connect(CustomAuthentication authentication, string version) => Connects++;
    public void Disconnect()
    {
    }
    public void Service()
    {
    }
    /// <summary>
    /// This and the calls below report success but keep nothing, so a test cannot read back what
    /// was sent.
    /// </summary>
    public bool Subscribe(IReadOnlyList<string> channels) => true;
    public bool SetOnlineStatus(int status, string? message = null) => true;
    public bool SendPrivateMessage(string userId, string message) => true;
    public bool AddFriends(IReadOnlyList<string> userIds) => true;
    public bool RemoveFriends(IReadOnlyList<string> userIds) => true;

#pragma warning disable CS0067 // the tests raise only some of them
    public event Action? Connected;
    public event Action<ServiceDisconnect>? Disconnected;
    public event Action<IReadOnlyList<string>>? Subscribed;
    public event Action<ChatStatusUpdate>? StatusUpdated;
    public event Action<ChatPrivateMessage>? PrivateMessageReceived;
    public event Action<string>? ErrorReported;
#pragma warning restore CS0067

    /// <summary>
    /// Does nothing when no handler is attached.
    /// </summary>
    public void Drop() => Disconnected?.Invoke(new ServiceDisconnect(DisconnectReason.ConnectionLost, "gone"));
    public void Succeed() => Connected?.Invoke();
}
