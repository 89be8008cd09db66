using System.Buffers.Text;
using System.Diagnostics;
using System.Globalization;
using Dicewyn.Bench.Harness;
using Dicewyn.Protocol.Realtime;

namespace Dicewyn.Bench.Scenarios.Realtime;

/// <summary>
/// Two-player rooms exchanging events through the server. In every room the first player sends events
/// on a fixed schedule (open loop, nothing skipped) and the second answers each at once; the round trip
/// (two relays through the server) runs from the moment the ask was due. Relayed events per second count
/// both directions of the asks due in the measured span, over the time from its start to their last
/// answer. The same rooms and schedule then run through a bare WebSocket echo-relay on the same cores,
/// the floor a relay can reach on this machine.
/// Asks go out from several sender threads, each with its own share of the rooms (see <see cref="ShardedSchedule"/>).
/// Options: --rooms (2000), --rate (relayed events per second to aim at, 60000), --duration (10 s), --warmup (8 s),
/// --senders (sender threads, half the bench's cores).
/// </summary>
public sealed class RelayScenario : IBenchScenario
{
    private const byte Ask = 51;
    private const byte Answer = 52;

    // Answers still missing this long after the last ask went out count as lost.
    private static readonly TimeSpan Drain = TimeSpan.FromSeconds(2);

    public string Name => "relay";

    public string Description => "two-player rooms exchanging events; prints rooms, relayed events/s, round-trip p50 and p99 beside a bare echo-relay";

    public async Task<int> RunAsync(BenchContext context)
    {
        var rooms = (int)context.Number("rooms", 2000);
        var rate = context.Number("rate", 60000);
        var duration = TimeSpan.FromSeconds(context.Number("duration", 10));
        // For the first seconds under load the runtime is still recompiling the hot paths of both sides
        // with what it learnt from them; round trips then are several times slower and would pass for the
        // steady relay's. Eight seconds leaves that behind on this machine.
        var warmup = TimeSpan.FromSeconds(context.Number("warmup", 8));
        var senders = (int)context.Number("senders", Math.Max(1, (CoreSplit.CoresOfThisProcess() + 1) / 2));
        LocalServer.RaiseOpenFiles(0, (ulong)(rooms * 4) + 2000);

        // Two players per room; a player may sit in many rooms, never twice in one.
        var players = await BenchAccounts.SignInAsync(context.Server, 2 * Math.Min(rooms, 200), context.Cancel);
        var uri = IdleSockets.RealtimeUri(context.Server);
        var clock = Stopwatch.StartNew();

        // Each ask is two relays (ask and answer), so asks go out at half the rate.
        var askRate = rate / 2;
        var server = new Tally(rooms, clock, (int)(askRate * (duration.TotalSeconds + 1)));
        Console.WriteLine($"relay: opening {rooms} rooms");
        var serverSockets = await RoomPairs.OpenAsync(rooms, async r =>
        {
            var hostPlayer = players[2 * (r % (players.Count / 2))];
            var guestPlayer = players[(2 * (r % (players.Count / 2))) + 1];
            var name = $"relay-{Guid.NewGuid():N}";
            var host = await RoomSeat.EnterAsync(uri, BenchSocket.Source(2 * r, 10000), hostPlayer, new CreateRoomRequest(name, 2, true, false, null, null), context.Cancel);
            var guest = await RoomSeat.EnterAsync(uri, BenchSocket.Source((2 * r) + 1, 10000), guestPlayer, new JoinRoomRequest(name), context.Cancel);
            host.Relay = server.HostHandler(r);
            guest.Relay = server.GuestHandler;
            return (host.Socket, guest.Socket);
        }, context.Cancel);

        Console.WriteLine($"relay: {rooms} rooms ready; {rate:0} relayed events/s for {warmup.TotalSeconds:0}s warm-up and {duration.TotalSeconds:0}s");
        var measured = await DriveAsync(serverSockets, server, askRate, senders, warmup, duration, clock, context.Cancel);
        RoomPairs.Close(serverSockets);

        var echo = new Uri(IdleSockets.RealtimeUri(await context.Baseline.UrlAsync()).ToString().Replace("/realtime", "/echo", StringComparison.Ordinal));
        var bare = new Tally(rooms, clock, (int)(askRate * (duration.TotalSeconds + 1)));
        var bareSockets = await RoomPairs.OpenAsync(rooms, async r =>
        {
            var pair = new Uri(echo + "?pair=" + r.ToString(CultureInfo.InvariantCulture));
            var host = await LeanWebSocket.ConnectAsync(pair, BenchSocket.Source(2 * r, 10000), context.Cancel);
            var guest = await LeanWebSocket.ConnectAsync(pair, BenchSocket.Source((2 * r) + 1, 10000), context.Cancel);
            host.Start(bare.HostHandler(r));
            guest.Start(bare.GuestHandler);
            return (host, guest);
        }, context.Cancel);
        Console.WriteLine($"relay: the same through the bare echo-relay, {warmup.TotalSeconds:0}s warm-up and {duration.TotalSeconds:0}s");
        var floor = await DriveAsync(bareSockets, bare, askRate, senders, warmup, duration, clock, context.Cancel);
        RoomPairs.Close(bareSockets);

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"relay: asks sent={measured.Sent} answered={measured.Answered} lost={measured.Lost} out_of_order={server.OutOfOrder} late={measured.Late} window_s={measured.Window.TotalSeconds:0.00}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"relay: generator senders={measured.Schedule.Threads} send_us={measured.Schedule.MicrosPerSend:0.00} sender_cores={measured.Schedule.Busy / measured.Window:0.00} generator_cores={measured.GeneratorCores:0.00} of {CoreSplit.CoresOfThisProcess()} (baseline run send_us={floor.Schedule.MicrosPerSend:0.00} generator_cores={floor.GeneratorCores:0.00})"));
        BaselineComparison.PrintBaseline("relay", bare.Latencies, floor.Late, floor.PerSecond);
        var asAsked = AsAsked.Check("relay", rate, measured.PerSecond, measured.Lost, server.OutOfOrder)
            & AsAsked.Check("relay baseline", rate, floor.PerSecond, floor.Lost, 0);
        Console.WriteLine("machine: " + LocalServer.Machine());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scenario=relay rooms={rooms} events_per_s={measured.PerSecond:0} rtt_p50_ms={server.Latencies.PercentileMs(0.5):0.000} rtt_p99_ms={server.Latencies.PercentileMs(0.99):0.000} {BaselineComparison.Fields(server.Latencies, bare.Latencies, measured.Late)}"));
        return asAsked ? 0 : 1;
    }

    /// <summary>Warm-up, then the measured schedule, then waits for the last answers; the event count and its divisor cover the same span.</summary>
    private static async Task<Measured> DriveAsync((LeanWebSocket Host, LeanWebSocket Guest)[] rooms, Tally tally, double askRate, int senders, TimeSpan warmup, TimeSpan duration,
        Stopwatch clock, CancellationToken cancel)
    {
        var hosts = rooms.Select(r => r.Host).ToArray();
        await Pace(hosts, askRate, senders, warmup, clock, cancel);
        var started = clock.Elapsed;
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        tally.MeasureFrom(started);
        var schedule = await Pace(hosts, askRate, senders, duration, clock, cancel);
        var paced = clock.Elapsed;
        while (tally.Answered < schedule.Sent && clock.Elapsed - paced < Drain && !cancel.IsCancellationRequested)
        {
            await Task.Delay(5, CancellationToken.None);
        }

        // Each measured ask is two relayed events, all of them in by its last answer.
        var answered = tally.Answered;
        var window = (answered > 0 ? tally.LastAnswer : clock.Elapsed) - started;
        var busy = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore) / (clock.Elapsed - started);
        return new Measured(schedule, answered, 2 * answered / window.TotalSeconds, window, busy);
    }

    /// <summary>Asks round-robin over the rooms on the fixed schedule, each carrying the time it was due.</summary>
    private static Task<ScheduleResult> Pace(LeanWebSocket[] hosts, double rate, int senders, TimeSpan length, Stopwatch clock, CancellationToken cancel) =>
        ShardedSchedule.RunAsync(rate, length, hosts.Length, senders, clock, cancel, (room, due) =>
        {
            Span<byte> ask = stackalloc byte[64];
            hosts[room].Send(EventRequest(ask, Ask, due));
        });

    /// <param name="GeneratorCores">This process's CPU time over the measured span and drain: near the bench's cores, the generator itself was the limit.</param>
    private sealed record Measured(ScheduleResult Schedule, long Answered, double PerSecond, TimeSpan Window, double GeneratorCores)
    {
        public long Sent => Schedule.Sent;

        public long Late => Schedule.Late;

        public long Lost => Sent - Answered;
    }

    /// <summary>
    /// What the hosts of one run received: for asks due in the measured span their answers, round trips and the
    /// last answer's time, and the order per room. A room's host hears its answers on one thread at a time, so
    /// everything is kept per room and summed when read: no counter shared by the receiving threads.
    /// </summary>
    private sealed class Tally(int rooms, Stopwatch clock, int expected)
    {
        private readonly long[] lastDue = new long[rooms];
        private readonly long[] answered = new long[rooms];
        private readonly long[] lastAnswer = new long[rooms];
        private readonly long[] outOfOrder = new long[rooms];
        private long measureFrom = long.MaxValue;

        public LatencyRecorder Latencies { get; } = new(expected);

        public TimeSpan LastAnswer => TimeSpan.FromTicks(Enumerable.Range(0, rooms).Max(r => Volatile.Read(ref lastAnswer[r])));

        public long Answered => Enumerable.Range(0, rooms).Sum(r => Volatile.Read(ref answered[r]));

        public long OutOfOrder => Enumerable.Range(0, rooms).Sum(r => Volatile.Read(ref outOfOrder[r]));

        public MessageHandler GuestHandler => (socket, message) =>
        {
            if (Carries(message, Ask, out var due))
            {
                Span<byte> answer = stackalloc byte[64];
                socket.Send(EventRequest(answer, Answer, due));
            }
        };

        public void MeasureFrom(TimeSpan from) => Volatile.Write(ref measureFrom, from.Ticks);

        /// <summary>The answer carries the ask's due time; the round trip is now minus then. Each room's host sees its answers in order.</summary>
        public MessageHandler HostHandler(int room) => (_, message) =>
        {
            if (!Carries(message, Answer, out var due))
            {
                return;
            }

            if (due < lastDue[room])
            {
                Volatile.Write(ref outOfOrder[room], outOfOrder[room] + 1);
            }

            lastDue[room] = due;
            if (due >= Volatile.Read(ref measureFrom))
            {
                var now = clock.Elapsed;
                Latencies.Add(now - TimeSpan.FromTicks(due));
                Volatile.Write(ref lastAnswer[room], now.Ticks);
                Volatile.Write(ref answered[room], answered[room] + 1);
            }
        };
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
}
