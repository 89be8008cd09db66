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
/// Options: --rooms (2000), --rate (relayed events per second to aim at, 60000), --duration (10 s), --warmup (8 s).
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
        // For the first seconds under load the runtime is still recompiling the hot paths of both sides
        // with what it learnt from them; round trips then are several times slower and would pass for the
        // steady relay's. Eight seconds leaves that behind on this machine.
        var warmup = TimeSpan.FromSeconds(context.Number("warmup", 8));
        LocalServer.RaiseOpenFiles(0, (ulong)(rooms * 2) + 2000);

        // Two players per room; a player may sit in many rooms, never twice in one.
        var players = await BenchAccounts.SignInAsync(context.Server, 2 * Math.Min(rooms, 200), context.Cancel);
        var uri = IdleSockets.RealtimeUri(context.Server);
        var clock = Stopwatch.StartNew();

        // Each ask is two relays (ask and answer), so asks go out at half the rate.
        var askRate = rate / 2;
        var latencies = new LatencyRecorder((int)(askRate * (duration.TotalSeconds + 1)));
        var measuring = false;
        long relayed = 0;
        var senders = new LeanWebSocket[rooms];
        var sockets = new List<LeanWebSocket>(2 * rooms);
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
                    var host = await Seat.EnterAsync(uri, BenchSocket.Source(2 * r, 10000), hostPlayer, new CreateRoomRequest(name, 2, true, false, null, null), context.Cancel);
                    var guest = await Seat.EnterAsync(uri, BenchSocket.Source((2 * r) + 1, 10000), guestPlayer, new JoinRoomRequest(name), context.Cancel);
                    host.Relay = (_, message) =>
                    {
                        // The answer carries the send time; the round trip is now minus then.
                        if (Carries(message, Answer, out var sentAt))
                        {
                            Interlocked.Increment(ref relayed);
                            if (Volatile.Read(ref measuring))
                            {
                                latencies.Add(clock.Elapsed - TimeSpan.FromTicks(sentAt));
                            }
                        }
                    };
                    guest.Relay = (socket, message) =>
                    {
                        if (Carries(message, Ask, out var sentAt))
                        {
                            Interlocked.Increment(ref relayed);
                            Span<byte> answer = stackalloc byte[64];
                            socket.Send(EventRequest(answer, Answer, sentAt));
                        }
                    };
                    senders[r] = host.Socket;
                    lock (sockets)
                    {
                        sockets.Add(host.Socket);
                        sockets.Add(guest.Socket);
                    }
                }
                finally
                {
                    throttle.Release();
                }
            }));
        }

        Console.WriteLine($"relay: {rooms} rooms ready; {rate:0} relayed events/s for {warmup.TotalSeconds:0}s warm-up and {duration.TotalSeconds:0}s");
        var run = Task.Run(async () =>
        {
            await Pace(senders, askRate, warmup, clock, context.Cancel);
            Volatile.Write(ref measuring, true);
            var before = Interlocked.Read(ref relayed);
            var started = clock.Elapsed;
            var skipped = await Pace(senders, askRate, duration, clock, context.Cancel);
            await Task.Delay(500, context.Cancel);
            Volatile.Write(ref measuring, false);
            return (PerSecond: (Interlocked.Read(ref relayed) - before) / (clock.Elapsed - started - TimeSpan.FromMilliseconds(500)).TotalSeconds, Skipped: skipped);
        }, context.Cancel);
        var (perSecond, skippedAsks) = await run;
        foreach (var socket in sockets)
        {
            socket.Dispose();
        }

        Console.WriteLine("machine: " + LocalServer.Machine());
        if (skippedAsks > 0)
        {
            Console.WriteLine($"relay: the sender fell behind and skipped {skippedAsks} of its asks");
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scenario=relay rooms={rooms} events_per_s={perSecond:0} rtt_p50_ms={latencies.PercentileMs(0.5):0.000} rtt_p99_ms={latencies.PercentileMs(0.99):0.000}"));
        return 0;
    }

    /// <summary>
    /// Sends asks round-robin over the rooms at a fixed rate from one thread. It sleeps between batches,
    /// about a millisecond apart, rather than spinning: a spinning sender fights the receiving threads for
    /// the same cores and loses whole time slices. Asks more than 5 ms overdue are skipped rather
    /// than fired in a burst, so the load stays the steady one asked for; the number skipped is returned.
    /// </summary>
    private static Task<long> Pace(LeanWebSocket[] senders, double rate, TimeSpan length, Stopwatch clock, CancellationToken cancel)
    {
        var done = new TaskCompletionSource<long>();
        var thread = new Thread(() =>
        {
            var start = clock.Elapsed;
            var total = (long)(rate * length.TotalSeconds);
            var late = TimeSpan.FromMilliseconds(5);
            long skipped = 0;
            long next = 0;
            Span<byte> ask = stackalloc byte[64];
            while (next < total && !cancel.IsCancellationRequested)
            {
                var now = clock.Elapsed;
                var due = (long)Math.Min(total, Math.Floor((now - start).TotalSeconds * rate) + 1);
                var oldest = (long)Math.Max(0, Math.Floor((now - late - start).TotalSeconds * rate));
                if (next < oldest)
                {
                    skipped += oldest - next;
                    next = oldest;
                }

                for (; next < due; next++)
                {
                    senders[next % senders.Length].Send(EventRequest(ask, Ask, clock.Elapsed.Ticks));
                }

                Thread.Sleep(1);
            }

            done.SetResult(skipped);
        }) { IsBackground = true };
        thread.Start();
        return done.Task;
    }

    /// <summary>A raise-event request whose text is <paramref name="ticks"/>, written into <paramref name="buffer"/>.</summary>
    private static ReadOnlySpan<byte> EventRequest(Span<byte> buffer, byte code, long ticks)
    {
        var at = 0;
        "{\"t\":\"raise\",\"c\":"u8.CopyTo(buffer);
        at += 17;
        Utf8Formatter.TryFormat(code, buffer[at..], out var written);
        at += written;
        ",\"s\":\""u8.CopyTo(buffer[at..]);
        at += 6;
        Utf8Formatter.TryFormat(ticks, buffer[at..], out written);
        at += written;
        "\"}"u8.CopyTo(buffer[at..]);
        return buffer[..(at + 2)];
    }

    /// <summary>True when <paramref name="message"/> is an event with <paramref name="code"/>; its text is the send time.</summary>
    private static bool Carries(ReadOnlySpan<byte> message, byte code, out long sentAt)
    {
        sentAt = 0;
        ReadOnlySpan<byte> pattern = code == Ask ? "\"c\":51,"u8 : "\"c\":52,"u8;
        if (message.IndexOf(pattern) < 0)
        {
            return false;
        }

        var at = message.IndexOf("\"s\":\""u8);
        return at >= 0 && Utf8Parser.TryParse(message[(at + 5)..], out sentAt, out _);
    }

    /// <summary>One player's socket: its way into the room, then the relay's handler.</summary>
    private sealed class Seat
    {
        private readonly TaskCompletionSource joined = new(TaskCreationOptions.RunContinuationsAsynchronously);

        private Seat(LeanWebSocket socket)
        {
            Socket = socket;
        }

        public LeanWebSocket Socket { get; }

        public MessageHandler? Relay { get; set; }

        public static async Task<Seat> EnterAsync(Uri uri, System.Net.IPAddress source, (string PlayerId, string Token) player, RealtimeRequest enter, CancellationToken cancel)
        {
            var seat = new Seat(await LeanWebSocket.ConnectAsync(uri, source, cancel));
            seat.Socket.Start(seat.OnMessage);
            seat.Socket.Send(RealtimeCodec.Encode(new AuthenticateRequest(player.PlayerId, player.PlayerId, player.Token, "bench")));
            seat.Socket.Send(RealtimeCodec.Encode(enter));
            await seat.joined.Task.WaitAsync(TimeSpan.FromSeconds(30), cancel);
            return seat;
        }

        private void OnMessage(LeanWebSocket socket, ReadOnlySpan<byte> message)
        {
            if (Relay is { } relay)
            {
                relay(socket, message);
            }
            else if (message.IndexOf("\"joined\""u8) >= 0)
            {
                joined.TrySetResult();
            }
            else if (message.IndexOf("\"failed\""u8) >= 0 || message.IndexOf("\"error\""u8) >= 0)
            {
                joined.TrySetException(new InvalidOperationException("The server refused the room: " + System.Text.Encoding.UTF8.GetString(message)));
            }
        }
    }
}
