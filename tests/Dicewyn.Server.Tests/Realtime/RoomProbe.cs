/*
 * Wraps a room client and the thread it runs on, and turns its notifications into a text log.
 * Tests act on the client through Do and Read, which run on that thread, then poll the log with
 * the WaitFor methods from their own. The log is the state shared between the two sides, so each
 * access to it takes the lock. ConnectAsync comes first, and disposal disconnects before it ends
 * the thread.
 */
using System.Globalization;
using Dicewyn.Game.Platform;
using Dicewyn.Net.Realtime;

namespace Dicewyn.Server.Tests.Realtime;

/// <summary>
/// A real room client on its own main thread that writes down every notification it raises, in order,
/// as short lines ("joined", "entered 2", "event 50 text 3;1 from 1") for tests to wait on and compare.
/// </summary>
public sealed class RoomProbe : IAsyncDisposable
{
    private static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(20);
    private readonly List<string> log = [];
    private readonly object gate = new();

    /// <summary>
    /// Handlers are attached before anything connects, so the log misses no notification from the
    /// first one on.
    /// </summary>
    public RoomProbe(string server, string userId)
    {
        UserId = userId;
        Thread = new ClientThread("room " + userId);
        Client = new RoomClient(new Uri(server), Thread);
        Client.ConnectedToMaster += () => Add("master");
        Client.JoinedLobby += () => Add("lobby");
        Client.LeftLobby += () => Add("lobby-left");
        Client.JoinRandomFailed += f => Add("random-failed " + f.Reason);
        Client.CreatedRoom += () => Add("created");
        Client.CreateRoomFailed += f => Add("create-failed " + f.Reason);
        Client.JoinedRoom += () => Add(string.Create(CultureInfo.InvariantCulture, $"joined {Client.LocalPlayer!.ActorNumber}"));
        Client.JoinRoomFailed += f => Add("join-failed " + f.Reason);
        Client.LeftRoom += () => Add("left");
        Client.PlayerEntered += p => Add(string.Create(CultureInfo.InvariantCulture, $"entered {p.ActorNumber} {p.Name}"));
        Client.PlayerLeft += p => Add(string.Create(CultureInfo.InvariantCulture, $"gone {p.ActorNumber} {p.Name}"));
        Client.MasterClientChanged += p => Add(string.Create(CultureInfo.InvariantCulture, $"master-changed {p.ActorNumber}"));
        Client.EventReceived += e => Add(string.Create(CultureInfo.InvariantCulture, $"event {e.Code} {e.Content.Kind} {e.Content} from {e.SenderActorNumber}"));
        Client.Disconnected += d => Add("disconnected " + d.Reason);
    }

    public string UserId { get; }

    public RoomClient Client { get; }

    public ClientThread Thread { get; }

    public IReadOnlyList<string> Log
    {
        get
        {
            lock (gate)
            {
                // Hands out a copy, so a test can walk through it while the client's thread goes
                // on adding lines.
                return [.. log];
            }
        }
    }

    private void Add(string line)
    {
        lock (gate)
        {
            log.Add(line);
        }
    }

    /// <summary>
    /// Waits look at the whole log, old lines included; clear it before waiting for a line that has
    /// already occurred once.
    /// </summary>
    public void Clear()
    {
        lock (gate)
        {
            log.Clear();
        }
    }

    /// <summary>
    /// The task ends when the action has run on the client's thread, not when the server has
    /// answered; wait for a log line to know the outcome.
    /// </summary>
    public Task Do(Action<RoomClient> action) => Thread.Invoke(() => action(Client));

    public Task<T> Read<T>(Func<RoomClient, T> read) => Thread.Invoke(() => read(Client));

    /// <summary>Waits until a line equal to <paramref name="line"/> was written; fails after a generous limit.</summary>
    public Task WaitFor(string line) => WaitUntil(l => l.Contains(line), $"'{line}'");

    /// <summary>
    /// Suits lines that end in a user id or reason: "entered 3" finds "entered 3 " followed by any
    /// name.
    /// </summary>
    public Task WaitForPrefix(string prefix) => WaitUntil(l => l.Any(x => x.StartsWith(prefix, StringComparison.Ordinal)), $"a line starting '{prefix}'");

    public async Task WaitUntil(Func<IReadOnlyList<string>, bool> done, string what, TimeSpan? patience = null)
    {
        using var limit = new CancellationTokenSource(patience ?? WaitLimit);
        // The condition is tested before the limit, so one that already holds passes at once, even
        // with no patience left.
        while (!done(Log))
        {
            if (limit.IsCancellationRequested)
            {
                throw new TimeoutException($"{UserId} never saw {what}; it saw: {string.Join(" | ", Log)}");
            }

            // The delay ignores the limit, so running out of time ends in the exception above,
            // which shows the log, and not in a bare cancellation.
            await Task.Delay(10, CancellationToken.None);
        }
    }

    /// <summary>Connects and joins the lobby.</summary>
    public async Task ConnectAsync(string token, string version = "1.4")
    {
        await Do(c => c.Connect(new CustomAuthentication(UserId, UserId, token), version));
        await WaitFor("master");
        await Do(c => c.JoinLobby());
        await WaitFor("lobby");
    }

    public async ValueTask DisposeAsync()
    {
        await Do(c => c.Disconnect());
        // A client that was already disconnected may raise no further notice, so its not being
        // connected also counts as the end.
        await WaitUntil(l => l.Any(x => x.StartsWith("disconnected", StringComparison.Ordinal)) || !Client.IsConnectedAndReady, "the end");
        // Comes last, since the disconnect and its notification still need this thread.
        Thread.Dispose();
    }
}
