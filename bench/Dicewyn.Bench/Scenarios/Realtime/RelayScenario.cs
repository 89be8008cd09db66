using System.Buffers.Text;
using System.Diagnostics;
using System.Globalization;
using Dicewyn.Bench.Harness;
using Dicewyn.Protocol.Realtime;

namespace Dicewyn.Bench.Scenarios.Realtime;

/// <summary>
/// Two-player rooms exchanging events through the server. In every room the first player sends events
/// at a steady pace (open loop) and the second answers each at once; the first measures the round trip
/// (two relays through the server). Relayed events per second count both directions.
/// Options: --rooms (2000), --rate (relayed events per second to aim at, 60000), --duration (10 s), --warmup (3 s).
/// </summary>
public sealed class RelayScenario : IBenchScenario
{
    private const byte Ask = 51;
    private const byte Answer = 52;

    public string Name => "relay";

    public string Description => "two-player rooms exchanging events; prints rooms, relayed events/s, round-trip p50 and p99";

    public async Task<int> RunAsync(BenchContext context)
    {
        var rooms = (int)context.Number("rooms", 2000);
        var rate = context.Number("rate", 60000);
        var duration = TimeSpan.FromSeconds(context.Number("duration", 10));
        var warmup = TimeSpan.FromSeconds(context.Number("warmup", 3));
        LocalServer.RaiseOpenFiles(0, (ulong)(rooms * 2) + 2000);

        // Two players per room; a player may sit in many rooms, never twice in one.
        var players = await BenchAccounts.SignInAsync(context.Server, 2 * Math.Min(rooms, 200), context.Cancel);
        var uri = IdleSockets.RealtimeUri(context.Server);
        var clock = Stopwatch.StartNew();
        var latencies = new LatencyRecorder();
        var measuring = false;
        long relayed = 0;
        var senders = new BenchSocket[rooms];
        Console.WriteLine($"relay: opening {rooms} rooms");
        using (var throttle = new SemaphoreSlim(128))
        {
            await Task.WhenAll(Enumerable.Range(0, rooms).Select(async r =>
            {
                await throttle.WaitAsync(context.Cancel);
                try
                {
                    var hostPlayer = players[2 * (r % (players.Count / 2))];
                    var guestPlayer = players[(2 * (r % (players.Count / 2))) + 1];
                    var name = $"relay-{Guid.NewGuid():N}";
                    var host = await Enter(uri, BenchSocket.Source(2 * r, 10000), hostPlayer, new CreateRoomRequest(name, 2, true, false, null, null), context.Cancel);
                    var guest = await Enter(uri, BenchSocket.Source((2 * r) + 1, 10000), guestPlayer, new JoinRoomRequest(name), context.Cancel);
                    host.Listen(frame =>
                    {
                        // The answer carries the send time; the round trip is now minus then.
                        if (Find(frame.Span, "\"c\":52"u8) && TryTicks(frame.Span, out var sentAt))
                        {
                            Interlocked.Increment(ref relayed);
                            if (Volatile.Read(ref measuring))
                            {
                                latencies.Add(clock.Elapsed - TimeSpan.FromTicks(sentAt));
                            }
                        }
                    });
                    guest.Listen(frame =>
                    {
                        if (Find(frame.Span, "\"c\":51"u8) && TryTicks(frame.Span, out var sentAt))
                        {
                            Interlocked.Increment(ref relayed);
                            _ = guest.Socket.SendAsync(RealtimeCodec.Encode(new RaiseEventRequest(Answer, null, sentAt.ToString(CultureInfo.InvariantCulture))));
                        }
                    });
                    senders[r] = host.Socket;
                }
                finally
                {
                    throttle.Release();
                }
            }));
        }

        using var stop = new CancellationTokenSource();
        Console.WriteLine($"relay: {rooms} rooms ready; {rate:0} relayed events/s for {warmup.TotalSeconds:0}s warm-up and {duration.TotalSeconds:0}s");

        // Each ask is two relays (ask and answer), so asks go out at half the rate.
        var askRate = rate / 2;
        var run = Task.Run(async () =>
        {
            await Pace(senders, askRate, warmup, clock, context.Cancel);
            Volatile.Write(ref measuring, true);
            var before = Interlocked.Read(ref relayed);
            var started = clock.Elapsed;
            await Pace(senders, askRate, duration, clock, context.Cancel);
            await Task.Delay(500, context.Cancel);
            Volatile.Write(ref measuring, false);
            return (Interlocked.Read(ref relayed) - before) / (clock.Elapsed - started - TimeSpan.FromMilliseconds(500)).TotalSeconds;
        }, context.Cancel);
        var perSecond = await run;
        foreach (var socket in senders)
        {
            socket.Abort();
        }

        Console.WriteLine("machine: " + LocalServer.Machine());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scenario=relay rooms={rooms} events_per_s={perSecond:0} rtt_p50_ms={latencies.PercentileMs(0.5):0.000} rtt_p99_ms={latencies.PercentileMs(0.99):0.000}"));
        return 0;
    }

    /// <summary>Sends asks round-robin over the rooms at a fixed rate, from one thread that keeps the schedule.</summary>
    private static Task Pace(BenchSocket[] senders, double rate, TimeSpan length, Stopwatch clock, CancellationToken cancel)
    {
        var done = new TaskCompletionSource();
        var thread = new Thread(() =>
        {
            var start = clock.Elapsed;
            var total = (long)(rate * length.TotalSeconds);
            for (long i = 0; i < total && !cancel.IsCancellationRequested; i++)
            {
                var due = start + TimeSpan.FromSeconds(i / rate);
                while (clock.Elapsed < due)
                {
                    Thread.SpinWait(20);
                }

                var ticks = clock.Elapsed.Ticks;
                _ = senders[i % senders.Length].SendAsync(RealtimeCodec.Encode(new RaiseEventRequest(Ask, null, ticks.ToString(CultureInfo.InvariantCulture))));
            }

            done.SetResult();
        }) { IsBackground = true, Priority = ThreadPriority.AboveNormal };
        thread.Start();
        return done.Task;
    }

    private static async Task<Entered> Enter(Uri uri, System.Net.IPAddress source, (string PlayerId, string Token) player, RealtimeRequest enter, CancellationToken cancel)
    {
        var socket = await BenchSocket.ConnectAsync(uri, source, cancel);
        var entered = new Entered(socket);
        _ = socket.ReceiveLoopAsync(entered.OnFrame);
        await socket.SendAsync(RealtimeCodec.Encode(new AuthenticateRequest(player.PlayerId, player.PlayerId, player.Token, "bench")));
        await socket.SendAsync(RealtimeCodec.Encode(enter));
        await entered.Joined.Task.WaitAsync(TimeSpan.FromSeconds(30), cancel);
        return entered;
    }

    private static bool Find(ReadOnlySpan<byte> frame, ReadOnlySpan<byte> what) => frame.IndexOf(what) >= 0;

    private static bool TryTicks(ReadOnlySpan<byte> frame, out long ticks)
    {
        ticks = 0;
        var at = frame.IndexOf("\"s\":\""u8);
        return at >= 0 && Utf8Parser.TryParse(frame[(at + 5)..], out ticks, out _);
    }

    private sealed class Entered(BenchSocket socket)
    {
        private Action<ReadOnlyMemory<byte>>? listener;

        public BenchSocket Socket { get; } = socket;

        public TaskCompletionSource Joined { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Listen(Action<ReadOnlyMemory<byte>> onFrame) => Volatile.Write(ref listener, onFrame);

        public void OnFrame(ReadOnlyMemory<byte> frame)
        {
            if (Volatile.Read(ref listener) is { } l)
            {
                l(frame);
            }
            else if (frame.Span.IndexOf("\"joined\""u8) >= 0)
            {
                Joined.TrySetResult();
            }
        }
    }
}
