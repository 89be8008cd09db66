using System.Collections.Concurrent;
using System.Diagnostics;
using Dicewyn.Game.Platform;
using Dicewyn.Net;
using Dicewyn.Net.Backend;
using Dicewyn.Net.Realtime;

namespace Dicewyn.EndToEnd.Tests.Support;

/// <summary>
/// A player that is not the game: an account with no record, on the real room service, sending
/// whatever events a test chooses, as a broken or hostile client would.
/// </summary>
public sealed class RawPlayer : IDisposable
{
    private readonly Queue sink;
    private readonly BackendClient backend;

    private RawPlayer(BackendClient backend, Queue sink, RoomClient room, string id, string token)
    {
        this.backend = backend;
        this.sink = sink;
        Room = room;
        Id = id;
        Token = token;
        room.EventReceived += e => Received.Add(e);
    }

    /// <summary>The room client, notices delivered by <see cref="Pump"/>.</summary>
    public RoomClient Room { get; }

    /// <summary>The account's backend id.</summary>
    public string Id { get; }

    /// <summary>The account's room-service token, for a second connection of its own.</summary>
    public string Token { get; }

    /// <summary>Events received from the room.</summary>
    public List<RoomEvent> Received { get; } = [];

    /// <summary>Signs up a new account without any record and connects it to the lobby.</summary>
    public static async Task<RawPlayer> ConnectAsync(GameServer server)
    {
        var url = new Uri(server.Url);
        var backend = new BackendClient(new BackendClientOptions(url), new InlineMainThread());
        var login = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        backend.LoginWithCustomId(new LoginWithCustomIdRequest(Guid.NewGuid().ToString("D"), CreateAccount: true),
            r => login.TrySetResult(r.PlayerId), e => login.TrySetException(new InvalidOperationException(e.GenerateErrorReport())));
        var id = await login.Task.WaitAsync(TimeSpan.FromSeconds(30));
        var token = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        backend.GetRoomToken(new GetRoomTokenRequest("dicewyn-rooms"),
            r => token.TrySetResult(r.Token), e => token.TrySetException(new InvalidOperationException(e.GenerateErrorReport())));
        var queue = new Queue();
        var room = new RoomClient(url, queue);
        var roomToken = await token.Task.WaitAsync(TimeSpan.FromSeconds(30));
        var raw = new RawPlayer(backend, queue, room, id, roomToken);
        var lobby = false;
        room.ConnectedToMaster += room.JoinLobby;
        room.JoinedLobby += () => lobby = true;
        room.Connect(new CustomAuthentication(id, id, roomToken), "1.4");
        raw.PumpUntil(() => lobby, "the lobby");
        return raw;
    }

    /// <summary>Adds a friend to this account's list.</summary>
    public async Task AddFriendAsync(string friendId)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        backend.AddFriend(new AddFriendRequest(friendId), () => done.TrySetResult(), e => done.TrySetException(new InvalidOperationException(e.GenerateErrorReport())));
        await done.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    /// <summary>Delivers what the socket has received so far.</summary>
    public void Pump() => sink.Drain();

    /// <summary>Delivers notices until the condition holds, within ten seconds of real time.</summary>
    public void PumpUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10))
            {
                throw new TimeoutException("The raw player waited in vain for " + what);
            }
            Pump();
            Thread.Sleep(2);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Room.Disconnect();
        Pump();
        backend.Dispose();
    }

    private sealed class Queue : IMainThreadSink
    {
        private readonly ConcurrentQueue<Action> actions = new();

        public void Post(Action action) => actions.Enqueue(action);

        public void BeginOutsideWork()
        {
        }

        public void EndOutsideWork()
        {
        }

        public void Drain()
        {
            while (actions.TryDequeue(out var action))
            {
                action();
            }
        }
    }
}
