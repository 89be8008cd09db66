using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Dicewyn.Bench.Harness;
using Dicewyn.Protocol.Realtime;

namespace Dicewyn.Bench.Scenarios.Realtime;

/// <summary>
/// Drawn dice at load: two-player rooms that draw the dice, where the first player asks the room for rolls
/// and the second sends it relayed events, both on one fixed schedule (open loop, nothing skipped). A roll
/// runs from the moment its ask was due to the moment the asker has it (ask, draw in the room's grain,
/// roll event); a relayed event from when it was due to when the first player has it (one relay). Both
/// are one trip through the server, so the difference of their p99 is what drawing adds. The same schedule
/// of events then runs through the bare WebSocket echo-relay, the floor on this machine. Every roll drawn,
/// warm-up too, goes into a chi-square test of the six faces and one of the 36 pairs of a room's rolls
/// taken two by two (1-2, 3-4 ...; overlapping pairs would not be independent).
/// Options: --rooms (1000), --rate (rolls per second, and as many events; 10000), --rolls (1000000 measured), --warmup (8 s).
/// </summary>
public sealed class DiceScenario : IBenchScenario
{
    private const byte Event = 51;

    private static readonly TimeSpan Drain = TimeSpan.FromSeconds(2);

    public string Name => "dice";

    public string Description => "rooms drawing the dice; prints rolls, chi-square p of faces and pairs, and the p99 a drawn roll adds over a relayed event";

    public async Task<int> RunAsync(BenchContext context)
    {
        var rooms = (int)context.Number("rooms", 1000);
        var rate = context.Number("rate", 10000);
        var rolls = (long)context.Number("rolls", 1_000_000);
        var warmup = TimeSpan.FromSeconds(context.Number("warmup", 8));
        var duration = TimeSpan.FromSeconds(rolls / rate);
        LocalServer.RaiseOpenFiles(0, (ulong)(rooms * 4) + 2000);

        var players = await BenchAccounts.SignInAsync(context.Server, 2 * Math.Min(rooms, 200), context.Cancel);
        var uri = IdleSockets.RealtimeUri(context.Server);
        var clock = Stopwatch.StartNew();
        var expected = (int)(rate * (duration.TotalSeconds + 1));
        var tally = new Tally(rooms, clock, expected);
        Console.WriteLine($"dice: opening {rooms} rooms that draw the dice");
        var roomSockets = await RoomPairs.OpenAsync(rooms, async r =>
        {
            var pairIndex = r % (players.Count / 2);
            var name = $"dice-{Guid.NewGuid():N}";
            var drawn = new Dictionary<string, PropertyValue>(StringComparer.Ordinal) { [DrawnDice.ModeKey] = PropertyValue.Of(1) };
            var host = await RoomSeat.EnterAsync(uri, BenchSocket.Source(2 * r, 10000), players[2 * pairIndex], new CreateRoomRequest(name, 2, true, false, drawn, null), context.Cancel);
            var guest = await RoomSeat.EnterAsync(uri, BenchSocket.Source((2 * r) + 1, 10000), players[(2 * pairIndex) + 1], new JoinRoomRequest(name), context.Cancel);
            host.Relay = tally.HostHandler(r);
            guest.Relay = tally.GuestHandler;
            return (host.Socket, guest.Socket);
        }, context.Cancel);

        Console.WriteLine($"dice: {rooms} rooms ready; {rate:0} rolls/s and {rate:0} relayed events/s for {warmup.TotalSeconds:0}s warm-up and {duration.TotalSeconds:0}s");
        var measured = await DriveAsync(roomSockets, tally, rate, warmup, duration, clock, withRolls: true, context.Cancel);
        RoomPairs.Close(roomSockets);

        var echo = new Uri(IdleSockets.RealtimeUri(await context.Baseline.UrlAsync()).ToString().Replace("/realtime", "/echo", StringComparison.Ordinal));
        var bare = new Tally(rooms, clock, expected);
        var bareSockets = await RoomPairs.OpenAsync(rooms, async r =>
        {
            var pair = new Uri(echo + "?pair=" + r.ToString(CultureInfo.InvariantCulture));
            var host = await LeanWebSocket.ConnectAsync(pair, BenchSocket.Source(2 * r, 10000), context.Cancel);
            var guest = await LeanWebSocket.ConnectAsync(pair, BenchSocket.Source((2 * r) + 1, 10000), context.Cancel);
            host.Start(bare.HostHandler(r));
            guest.Start(static (_, _) => { });
            return (host, guest);
        }, context.Cancel);
        Console.WriteLine($"dice: the events alone through the bare echo-relay, {warmup.TotalSeconds:0}s warm-up and {duration.TotalSeconds:0}s");
        var floor = await DriveAsync(bareSockets, bare, rate, warmup, duration, clock, withRolls: false, context.Cancel);
        RoomPairs.Close(bareSockets);

        var faces = tally.Faces();
        var pairs = tally.Pairs();
        var facesP = ChiSquare.PValue(ChiSquare.Statistic(faces), faces.Length - 1);
        var pairsP = ChiSquare.PValue(ChiSquare.Statistic(pairs), pairs.Length - 1);
        var rollP99 = tally.Rolls.PercentileMs(0.99);
        var eventP99 = tally.Events.PercentileMs(0.99);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"dice: rolls asked={measured.RollsSent} answered={measured.RollsAnswered} events sent={measured.EventsSent} answered={measured.EventsAnswered} refused={tally.Refused} late={measured.Late} window_s={measured.Window.TotalSeconds:0.00}"));
        Console.WriteLine("dice: faces " + string.Join(' ', faces) + string.Create(CultureInfo.InvariantCulture, $" chi2={ChiSquare.Statistic(faces):0.00} df=5; pairs chi2={ChiSquare.Statistic(pairs):0.00} df=35 over {pairs.Sum()} pairs"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"dice: drawn roll p50_ms={tally.Rolls.PercentileMs(0.5):0.000} p99_ms={rollP99:0.000}; relayed event p50_ms={tally.Events.PercentileMs(0.5):0.000} p99_ms={eventP99:0.000}"));
        BaselineComparison.PrintBaseline("dice relay", bare.Events, floor.Late, floor.EventsPerSecond);
        var asAsked = AsAsked.Check("dice rolls", rate, measured.RollsPerSecond, measured.RollsSent - measured.RollsAnswered, tally.Refused)
            & AsAsked.Check("dice events", rate, measured.EventsPerSecond, measured.EventsSent - measured.EventsAnswered, 0)
            & AsAsked.Check("dice baseline", rate, floor.EventsPerSecond, floor.EventsSent - floor.EventsAnswered, 0);
        Console.WriteLine("machine: " + LocalServer.Machine());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scenario=dice rolls={faces.Sum()} chi2_p={facesP:0.0000} pairs_chi2_p={pairsP:0.0000} added_p99_ms={rollP99 - eventP99:0.000}"));
        return asAsked ? 0 : 1;
    }

    private static async Task<Measured> DriveAsync((LeanWebSocket Host, LeanWebSocket Guest)[] rooms, Tally tally, double rate, TimeSpan warmup, TimeSpan duration,
        Stopwatch clock, bool withRolls, CancellationToken cancel)
    {
        await Pace(rooms, tally, rate, warmup, clock, withRolls, cancel);
        var started = clock.Elapsed;
        tally.MeasureFrom(started);
        var (sent, late) = await Pace(rooms, tally, rate, duration, clock, withRolls, cancel);
        var paced = clock.Elapsed;
        var rollsSent = withRolls ? sent : 0;
        while ((tally.Events.Count < sent || tally.Rolls.Count < rollsSent) && clock.Elapsed - paced < Drain && !cancel.IsCancellationRequested)
        {
            await Task.Delay(5, CancellationToken.None);
        }

        var window = (tally.LastAnswer > started ? tally.LastAnswer : clock.Elapsed) - started;
        return new Measured(rollsSent, tally.Rolls.Count, sent, tally.Events.Count, late,
            tally.Rolls.Count / window.TotalSeconds, tally.Events.Count / window.TotalSeconds, window);
    }

    /// <summary>
    /// Round-robin over the rooms on the fixed schedule: each step the first player asks for a roll (its due
    /// time queued for its room) and the second sends an event carrying its due time.
    /// </summary>
    private static Task<(long Sent, long Late)> Pace((LeanWebSocket Host, LeanWebSocket Guest)[] rooms, Tally tally, double rate, TimeSpan length,
        Stopwatch clock, bool withRolls, CancellationToken cancel)
    {
        var rollAsk = RealtimeCodec.Encode(new RollDiceRequest(0));
        var message = new byte[64];
        return PacedSchedule.Run(rate, length, clock, cancel, (next, due) =>
        {
            var room = (int)(next % rooms.Length);
            if (withRolls)
            {
                tally.Asked(room, due);
                rooms[room].Host.Send(rollAsk);
            }

            rooms[room].Guest.Send(EventRequest(message, due));
        });
    }

    private sealed record Measured(long RollsSent, long RollsAnswered, long EventsSent, long EventsAnswered, long Late,
        double RollsPerSecond, double EventsPerSecond, TimeSpan Window);

    /// <summary>What the first players received: per room the due times of its asks in order, its rolls' faces and pairs; latencies of both kinds.</summary>
    private sealed class Tally(int rooms, Stopwatch clock, int expected)
    {
        private readonly ConcurrentQueue<long>[] asked = [.. Enumerable.Range(0, rooms).Select(_ => new ConcurrentQueue<long>())];
        private readonly long[,] faces = new long[rooms, 6];
        private readonly long[,] pairs = new long[rooms, 36];
        private readonly int[] held = new int[rooms];
        private long measureFrom = long.MaxValue;
        private long lastAnswer;
        private long refused;

        public LatencyRecorder Rolls { get; } = new(expected);

        public LatencyRecorder Events { get; } = new(expected);

        public long Refused => Interlocked.Read(ref refused);

        /// <summary>The second player only hears of refusals: what it sends, the first player counts.</summary>
        public MessageHandler GuestHandler => (_, message) =>
        {
            if (message.IndexOf("\"error\""u8) >= 0)
            {
                Interlocked.Increment(ref refused);
            }
        };

        public TimeSpan LastAnswer => TimeSpan.FromTicks(Interlocked.Read(ref lastAnswer));

        public void MeasureFrom(TimeSpan from) => Volatile.Write(ref measureFrom, from.Ticks);

        public void Asked(int room, long due) => asked[room].Enqueue(due);

        public long[] Faces() => [.. Enumerable.Range(0, 6).Select(f => Enumerable.Range(0, rooms).Sum(r => faces[r, f]))];

        public long[] Pairs() => [.. Enumerable.Range(0, 36).Select(p => Enumerable.Range(0, rooms).Sum(r => pairs[r, p]))];

        /// <summary>A room's rolls come back in the order they were asked for, each room's on one receiving thread.</summary>
        public MessageHandler HostHandler(int room) => (_, message) =>
        {
            if (message.IndexOf("\"c\":50,"u8) >= 0)
            {
                var at = message.IndexOf("\"s\":\""u8);
                if (at < 0 || !Utf8Parser.TryParse(message[(at + 5)..], out int face, out int _) || face is < 1 or > 6 || !asked[room].TryDequeue(out var due))
                {
                    Interlocked.Increment(ref refused);
                    return;
                }

                faces[room, face - 1]++;
                if (held[room] == 0)
                {
                    held[room] = face;
                }
                else
                {
                    pairs[room, ((held[room] - 1) * 6) + face - 1]++;
                    held[room] = 0;
                }

                Record(Rolls, due);
            }
            else if (message.IndexOf("\"c\":51,"u8) >= 0)
            {
                var at = message.IndexOf("\"s\":\""u8);
                if (at >= 0 && Utf8Parser.TryParse(message[(at + 5)..], out long due, out int _))
                {
                    Record(Events, due);
                }
            }
            else if (message.IndexOf("\"error\""u8) >= 0)
            {
                Interlocked.Increment(ref refused);
            }
        };

        private void Record(LatencyRecorder latencies, long due)
        {
            if (due < Volatile.Read(ref measureFrom))
            {
                return;
            }

            var now = clock.Elapsed;
            latencies.Add(now - TimeSpan.FromTicks(due));
            for (var last = Interlocked.Read(ref lastAnswer); now.Ticks > last; last = Interlocked.Read(ref lastAnswer))
            {
                if (Interlocked.CompareExchange(ref lastAnswer, now.Ticks, last) == last)
                {
                    break;
                }
            }
        }
    }

    /// <summary>A raise-event request whose text is <paramref name="ticks"/>, written into <paramref name="buffer"/>.</summary>
    private static ReadOnlySpan<byte> EventRequest(Span<byte> buffer, long ticks)
    {
        var head = "{\"t\":\"raise\",\"c\":51,\"s\":\""u8;
        head.CopyTo(buffer);
        var at = head.Length;
        Utf8Formatter.TryFormat(ticks, buffer[at..], out var written);
        at += written;
        "\"}"u8.CopyTo(buffer[at..]);
        return buffer[..(at + 2)];
    }
}
