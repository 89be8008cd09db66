/*
 * Wraps a chat client for tests and turns its callbacks into lines of text that a test can wait
 * for. A timer posts Service to the client's thread, callbacks add to the log, and WaitFor and
 * WaitUntil poll copies of that log. Calls to the client go through Do, which runs them on the
 * same thread. Start with ConnectAsync and end with DisposeAsync, which needs the timer still
 * running.
 */
using Dicewyn.Game.Platform;
using Dicewyn.Net.Chat;
using Dicewyn.Server.Tests.Realtime;

namespace Dicewyn.Server.Tests.Chat;

/// <summary>A real chat client, serviced on its own main thread as the game services it every frame, writing down its callbacks.</summary>
public sealed class ChatProbe : IAsyncDisposable
{
    private static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(20);
    private readonly List<string> log = [];
    /// <summary>
    /// Guards the log, which callbacks write while tests read it from other threads.
    /// </summary>
    private readonly object gate = new();
    private readonly Timer frames;

    public ChatProbe(string server, string userId)
    {
        UserId = userId;
        Thread = new ClientThread("chat " + userId);
        Client = new ChatClient(new Uri(server), Thread);
        Client.Connected += () => Add("connected");
        Client.Disconnected += d => Add("disconnected " + d.Reason);
        Client.Subscribed += c => Add("subscribed " + string.Join(",", c));
        Client.StatusUpdated += s => Add($"status {s.UserId} {s.Status}" + (s.GotMessage ? " " + s.Message : string.Empty));
        Client.PrivateMessageReceived += m => Add($"message from {m.Sender}: {m.Message}");
        Client.ErrorReported += e => Add("error " + e);
        // Started last, so every handler is attached before the client is first serviced. The
        // timer only posts the work, about sixty times a second.
        frames = new Timer(_ => Thread.Post(Client.Service), null, TimeSpan.Zero, TimeSpan.FromMilliseconds(16));
    }

    public string UserId { get; }

    public ChatClient Client { get; }

    public ClientThread Thread { get; }

    public IReadOnlyList<string> Log
    {
        get
        {
            lock (gate)
            {
                // Hands out a copy, so a condition can go through the lines while new ones arrive.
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

    public Task<T> Do<T>(Func<ChatClient, T> action) => Thread.Invoke(() => action(Client));

    public Task Do(Action<ChatClient> action) => Thread.Invoke(() => action(Client));

    /// <summary>
    /// Compares whole lines, so "connected" is not met by a line that begins with "disconnected".
    /// Earlier lines count too: one already logged ends the wait at once.
    /// </summary>
    public Task WaitFor(string line) => WaitUntil(l => l.Contains(line), $"'{line}'");

    public async Task WaitUntil(Func<IReadOnlyList<string>, bool> done, string what)
    {
        using var limit = new CancellationTokenSource(WaitLimit);
        while (!done(Log))
        {
            // The limit is only looked at and not passed to the delay, so running out of time
            // gives this exception with the log and not a cancellation.
            if (limit.IsCancellationRequested)
            {
                throw new TimeoutException($"{UserId} never saw {what}; it saw: {string.Join(" | ", Log)}");
            }

            await Task.Delay(10, CancellationToken.None);
        }
    }

    /// <summary>Connects, subscribes to the invitations channel and goes online, as the game does.</summary>
    public async Task ConnectAsync(string token, string version = "1.4")
    {
        await Do(c => c.Connect(new CustomAuthentication(UserId, UserId, token), version));
        await WaitFor("connected");
        await Do(c => c.Subscribe(["invitationsChannel"]));
        await WaitFor("subscribed invitationsChannel");
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: the "disconnected" line comes from a callback, so the timer has to
        // keep servicing the client until it is logged. The thread goes last because the timer
        // posts to it.
        await Do(c => c.Disconnect());
        await WaitUntil(l => l.Any(x => x.StartsWith("disconnected", StringComparison.Ordinal)), "the end");
        await frames.DisposeAsync();
        Thread.Dispose();
    }
}
