/*
 * Runs a connection registry on a fake clock against one real socket pair per case. Each case is
 * played as a timeline: the clock moves to the next send or ping, the test waits until the server
 * has taken it in, and only then moves on. After the last step it jumps to the check time and
 * looks at the server socket's state.
 */
using System.Net.WebSockets;
using Dicewyn.Server.Hosting;
using Dicewyn.Server.Realtime;
using Dicewyn.Server.Sockets;
using Microsoft.Extensions.Options;
using Microsoft.Extensions.Time.Testing;
using Xunit;

namespace Dicewyn.Server.Tests.Realtime;

/// <summary>
/// The registry drops sockets that stay silent past the keep-alive, and ones that never sign in, on the
/// server's clock (moved by hand here); the sockets are real ones on loopback.
/// </summary>
public sealed class KeepAliveTests
{
    /// <summary>
    /// Shared by the registry and the peer, so both work to the same times.
    /// </summary>
    private static readonly RealtimeOptions Limits = new() { KeepAliveSeconds = 15, AuthenticationSeconds = 10 };

    // A WebSocket ping frame from a client (masked, no payload), which the server's socket answers itself.
    private static readonly byte[] PingFrame = [0x89, 0x80, 1, 2, 3, 4];

    /// <summary>
    /// Checks fall 0.1 seconds either side of a limit. With a last message at 10 and a keep-alive
    /// of 15, the limit is 25: open at 24.9, dropped at 25.1.
    /// </summary>
    public static TheoryData<string, double[], double[], double, bool> Cases => new()
    {
        // name, seconds at which the client sends a message, seconds at which it pings, time checked, still open then
        { "never signs in, within its time", [], [], 9.9, true },
        { "never signs in, past its time", [], [], 10.1, false },
        { "signed in and silent, within the keep-alive", [0], [], 14.9, true },
        { "signed in and silent, past the keep-alive", [0], [], 15.1, false },
        { "a message moves the keep-alive on", [0, 10], [], 24.9, true },
        { "silent again after its last message", [0, 10], [], 25.1, false },
        { "a WebSocket ping moves the keep-alive on", [0], [10], 24.9, true },
        { "silent again after its last ping", [0], [10], 25.1, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Silent_and_unauthenticated_sockets_are_dropped_on_time(string name, double[] sends, double[] pings, double checkAt, bool open)
    {
        _ = name;
        var clock = new FakeTimeProvider(DateTimeOffset.UnixEpoch);
        using var registry = new ConnectionRegistry(Options.Create(Limits), clock);
        await registry.StartAsync(CancellationToken.None);
        using var pair = await PipeSocketPair.OpenAsync(clock);
        var peer = new SignInOnAnyMessage(pair.Server, clock);
        registry.Add(peer);
        var running = peer.RunAsync(CancellationToken.None);

        var elapsed = 0.0;
        // Merges both lists into one timeline in order of time; the flag tells a ping from a
        // message.
        foreach (var (at, ping) in sends.Select(s => (s, false)).Concat(pings.Select(p => (p, true))).OrderBy(s => s.Item1))
        {
            // Advance takes a step, not a time of day, so what has already passed is subtracted:
            // from 10 to a check at 24.9 it moves 14.9.
            clock.Advance(TimeSpan.FromSeconds(at - elapsed));
            elapsed = at;
            if (ping)
            {
                await pair.ClientStream.WriteAsync(PingFrame);
                // A ping never reaches OnMessageAsync, so its arrival is seen by the receive time
                // matching the halted clock. Moving on sooner would let the ping be stamped with a
                // later time.
                await WaitUntil(() => peer.LastReceived == clock.NowMilliseconds());
            }
            else
            {
                await pair.Client.SendAsync("{}"u8.ToArray(), WebSocketMessageType.Text, true, CancellationToken.None);
                await peer.Received.WaitAsync(TimeSpan.FromSeconds(10));
            }
        }

        clock.Advance(TimeSpan.FromSeconds(checkAt - elapsed));
        // Read straight after the clock moves, with no wait, so the drop has to happen during
        // Advance.
        Assert.Equal(open, pair.Server.State == WebSocketState.Open);
        if (!open)
        {
            // A dropped socket must also end the peer's run, not just change state.
            await running.WaitAsync(TimeSpan.FromSeconds(10));
        }
    }

    private static async Task WaitUntil(Func<bool> condition)
    {
        // Measured in real time, since the fake clock stands still while this waits.
        var limit = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < limit, "The server did not read the ping");
            await Task.Delay(5);
        }
    }

    private sealed class SignInOnAnyMessage(WebSocket socket, TimeProvider clock)
        : WebSocketPeer(socket, Limits, clock)
    {
        public SemaphoreSlim Received { get; } = new(0);

        protected override Task OnMessageAsync(ReadOnlyMemory<byte> message)
        {
            // Set before the release, so the test never moves the clock with the sign-in still
            // pending.
            IsAuthenticated = true;
            Received.Release();
            return Task.CompletedTask;
        }

        protected override Task OnClosedAsync() => Task.CompletedTask;

        protected override void SendProblem(PeerProblem problem, string message)
        {
        }

        protected override Task LeaveServiceAsync() => Task.CompletedTask;
    }
}
