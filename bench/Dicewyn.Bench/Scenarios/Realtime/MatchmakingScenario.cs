using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Dicewyn.Bench.Harness;
using Dicewyn.Protocol.Realtime;

namespace Dicewyn.Bench.Scenarios.Realtime;

/// <summary>
/// Random matchmaking as players do it, on a fixed arrival schedule: a random join with the match key, and
/// when nothing matches, a room of one's own that the next seeker finds. A full two-player room is left
/// by both after a short stay and its players seek again. The time runs from when the arrival was due to
/// joined, including the failed join and the create for the players who end up opening a room, and any
/// wait for a free client (none is skipped; one that waits counts late). The same schedule then runs as
/// plain round trips through a bare WebSocket echo on the same cores. A line of stages gives the p99 of each
/// part of a join (sent late, joined at once, no match, room made) and the generator's own collector pauses.
/// Options: --rate (1000 joins/s), --duration (10 s), --warmup (10 s, not measured), --clients (enough for the
/// rate and stay), --keys (4 match keys), --stay (1 s).
/// </summary>
public sealed class MatchmakingScenario : IBenchScenario
{
    // Longest wait for the answers to the last arrivals; a join not answered by then is lost.
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(10);

    public string Name => "matchmaking";

    public string Description => "random joins at a fixed rate; prints joins/s, join p50 and p99 beside a bare echo";

    public async Task<int> RunAsync(BenchContext context)
    {
        var rate = context.Number("rate", 1000);
        var duration = TimeSpan.FromSeconds(context.Number("duration", 10));
        var stay = TimeSpan.FromSeconds(context.Number("stay", 1));
        // A client is busy for its stay and the join around it; half again as many keeps arrivals from waiting.
        var clientCount = (int)context.Number("clients", Math.Max(2000, Math.Ceiling(rate * (stay.TotalSeconds + 0.2) * 1.5)));
        var keyCount = (int)context.Number("keys", 4);
        // Long enough for the server's collections to carry the connect burst's objects out of the young generation
        // before the measured span: with 3 s the first ones of the span still did, for over 100 ms each.
        var warmup = TimeSpan.FromSeconds(context.Number("warmup", 10));
        LocalServer.RaiseOpenFiles(0, (ulong)clientCount + 4000);
        var keys = Enumerable.Range(0, keyCount).Select(k => new MatchFrames($"ClassicTwoPlayer{500 * (k + 1)}")).ToArray();
        var players = await BenchAccounts.SignInAsync(context.Server, clientCount, context.Cancel);
        var uri = IdleSockets.RealtimeUri(context.Server);
        var clock = Stopwatch.StartNew();
        var joins = new Joins(clock);
        var idle = new ConcurrentQueue<Seeker>();
        using var leaver = new Leaver(clock, stay);
        Console.WriteLine($"matchmaking: connecting {clientCount} clients");
        Seeker[] all;
        using (var throttle = new SemaphoreSlim(128))
        {
            all = await Task.WhenAll(players.Select(async (p, i) =>
            {
                await throttle.WaitAsync(context.Cancel);
                try
                {
                    var socket = await LeanWebSocket.ConnectAsync(uri, BenchSocket.Source(i, 10000), context.Cancel, MaxMessage);
                    var seeker = new Seeker(socket, joins, idle, leaver);
                    socket.Start(seeker.OnFrame);
                    socket.Send(RealtimeCodec.Encode(new AuthenticateRequest(p.PlayerId, p.PlayerId, p.Token, "bench-mm")));
                    await seeker.Ready.Task.WaitAsync(TimeSpan.FromSeconds(30), context.Cancel);
                    return seeker;
                }
                finally
                {
                    throttle.Release();
                }
            }));
            foreach (var seeker in all)
            {
                idle.Enqueue(seeker);
            }
        }

        Console.WriteLine($"matchmaking: {all.Length} clients ready; {rate:0} joins/s for {warmup.TotalSeconds:0}s warm-up and {duration.TotalSeconds:0}s over {keyCount} match keys");
        var pausedBefore = GC.GetTotalPauseDuration();
        var collectionsBefore = GC.CollectionCount(0);
        var schedule = await PaceAsync(rate, warmup, duration, keys.Length, clock, joins, (lane, due) =>
        {
            // An arrival with no free client waits for one, from its due time on.
            Seeker? seeker;
            var spin = new SpinWait();
            while (!idle.TryDequeue(out seeker))
            {
                if (context.Cancel.IsCancellationRequested)
                {
                    return;
                }

                spin.SpinOnce();
            }

            seeker.Seek(keys[lane], due);
        }, context.Cancel);

        using (var settle = new CancellationTokenSource(Settle))
        {
            while (joins.Done < schedule.Measured && !settle.IsCancellationRequested)
            {
                await Task.Delay(5, CancellationToken.None);
            }
        }

        var benchPaused = GC.GetTotalPauseDuration() - pausedBefore;
        var benchCollections = GC.CollectionCount(0) - collectionsBefore;
        var failed = all.Sum(s => s.Failures);
        foreach (var seeker in all)
        {
            seeker.Socket.Dispose();
        }

        var (joined, window) = joins.Result;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"matchmaking stages p99: sent_late_ms={joins.SentLate.PercentileMs(0.99):0.000} joined_at_once_ms={joins.JoinedAtOnce.PercentileMs(0.99):0.000} no_match_ms={joins.NoMatch.PercentileMs(0.99):0.000} created_ms={joins.Created.PercentileMs(0.99):0.000} bench_gc_pause_ms={benchPaused.TotalMilliseconds:0} bench_gcs={benchCollections}"));
        var floor = await BaselineAsync(await context.Baseline.UrlAsync(), rate, warmup, duration, Math.Min(clientCount, 2000), context.Cancel);
        Console.WriteLine($"matchmaking: {schedule.Measured} arrivals measured, {joined} joined, {failed} failed, {schedule.Measured - joined - failed} unanswered, {schedule.Late} late");
        BaselineComparison.PrintBaseline("matchmaking", floor.Latencies, floor.Late, floor.PerSecond);
        var asAsked = AsAsked.Check("matchmaking", rate, joined / window.TotalSeconds, schedule.Measured - joined - failed, failed)
            & AsAsked.Check("matchmaking baseline", rate, floor.PerSecond, floor.Lost, 0);
        Console.WriteLine("machine: " + LocalServer.Machine());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scenario=matchmaking joins_per_s={joined / window.TotalSeconds:0} join_p50_ms={joins.Measured.PercentileMs(0.5):0.000} join_p99_ms={joins.Measured.PercentileMs(0.99):0.000} {BaselineComparison.Fields(joins.Measured, floor.Latencies, schedule.Late)}"));
        return asAsked ? 0 : 1;
    }

    // The largest answer a seeker reads is a joined notice of a two-player room, well under this.
    private const int MaxMessage = 4096;

    /// <summary>
    /// Runs <paramref name="arrive"/> on the schedule (arrival n due at start + n / rate, lane n mod lanes) from one
    /// thread that sleeps until the next is due: warm-up, then the measured span, whose late arrivals are counted.
    /// </summary>
    private static async Task<(int Measured, int Late)> PaceAsync(double rate, TimeSpan warmup, TimeSpan duration, int lanes, Stopwatch clock, Joins joins,
        Action<int, TimeSpan> arrive, CancellationToken cancel)
    {
        void Send(int lane, long due) => arrive(lane, TimeSpan.FromTicks(due));
        await ShardedSchedule.RunAsync(rate, warmup, lanes, 1, clock, cancel, Send);
        joins.MeasureFrom(clock.Elapsed);
        var measured = await ShardedSchedule.RunAsync(rate, duration, lanes, 1, clock, cancel, Send);
        return ((int)measured.Sent, (int)measured.Late);
    }

    /// <summary>The same schedule as plain round trips through the bare echo: the floor for one request and its answer here.</summary>
    private static async Task<(LatencyRecorder Latencies, int Late, int Lost, double PerSecond)> BaselineAsync(Uri baseline, double rate, TimeSpan warmup, TimeSpan duration,
        int socketCount, CancellationToken cancel)
    {
        var echo = new Uri(IdleSockets.RealtimeUri(baseline).ToString().Replace("/realtime", "/echo", StringComparison.Ordinal));
        var clock = Stopwatch.StartNew();
        var joins = new Joins(clock);
        using var throttle = new SemaphoreSlim(128);
        var sockets = await Task.WhenAll(Enumerable.Range(0, socketCount).Select(async i =>
        {
            await throttle.WaitAsync(cancel);
            try
            {
                var socket = await LeanWebSocket.ConnectAsync(echo, BenchSocket.Source(i, 10000), cancel, MaxMessage);
                socket.Start((from, message) =>
                {
                    if (Utf8Parser.TryParse(message, out long due, out _))
                    {
                        joins.Record(TimeSpan.FromTicks(due));
                    }
                });
                return socket;
            }
            finally
            {
                throttle.Release();
            }
        }));

        Console.WriteLine($"matchmaking: the same schedule through the bare echo over {socketCount} sockets");
        var next = 0;
        var text = new byte[24];
        var schedule = await PaceAsync(rate, warmup, duration, 1, clock, joins, (_, due) =>
        {
            Utf8Formatter.TryFormat(due.Ticks, text, out var written);
            sockets[next++ % sockets.Length].Send(text.AsSpan(0, written));
        }, cancel);
        using (var settle = new CancellationTokenSource(Settle))
        {
            while (joins.Done < schedule.Measured && !settle.IsCancellationRequested)
            {
                await Task.Delay(5, CancellationToken.None);
            }
        }

        foreach (var socket in sockets)
        {
            socket.Dispose();
        }

        var (answered, window) = joins.Result;
        return (joins.Measured, schedule.Late, schedule.Measured - answered, answered / window.TotalSeconds);
    }

    /// <summary>Answers to arrivals due in the measured span: their latencies from the due time, and the span from its start to the last of them.</summary>
    private sealed class Joins(Stopwatch clock)
    {
        private readonly Lock gate = new();
        private long measureFrom = long.MaxValue;
        private TimeSpan last;
        private int failedMeasured;

        public LatencyRecorder Measured { get; } = new();

        public int Done => Measured.Count + Volatile.Read(ref failedMeasured);

        public (int Answered, TimeSpan Window) Result
        {
            get
            {
                lock (gate)
                {
                    return (Measured.Count, last - TimeSpan.FromTicks(measureFrom));
                }
            }
        }

        public TimeSpan Now => clock.Elapsed;

        public void MeasureFrom(TimeSpan from) => Volatile.Write(ref measureFrom, from.Ticks);

        // The stages of a join, to tell where a slow one lost its time: from due to sent (the generator), from
        // sent to joined when a room was found, to no match when none was, and from there to the room made.
        public LatencyRecorder SentLate { get; } = new();

        public LatencyRecorder JoinedAtOnce { get; } = new();

        public LatencyRecorder NoMatch { get; } = new();

        public LatencyRecorder Created { get; } = new();

        public void Record(TimeSpan due) => Record(due, due, null);

        public void Record(TimeSpan due, TimeSpan sent, TimeSpan? noMatchAt)
        {
            if (due.Ticks < Volatile.Read(ref measureFrom))
            {
                return;
            }

            var now = clock.Elapsed;
            lock (gate)
            {
                SentLate.Add(sent - due);
                if (noMatchAt is { } failed)
                {
                    NoMatch.Add(failed - sent);
                    Created.Add(now - failed);
                }
                else
                {
                    JoinedAtOnce.Add(now - sent);
                }

                Measured.Add(now - due);
                if (now > last)
                {
                    last = now;
                }
            }
        }

        public void Failed(TimeSpan due)
        {
            if (due.Ticks >= Volatile.Read(ref measureFrom))
            {
                Interlocked.Increment(ref failedMeasured);
            }
        }
    }

    /// <summary>A match key's requests, encoded once: the generator's own garbage collections would stall its schedule.</summary>
    private sealed class MatchFrames(string key)
    {
        public static readonly byte[] Leave = RealtimeCodec.Encode(new LeaveRoomRequest());

        public byte[] Join { get; } = RealtimeCodec.Encode(new JoinRandomRequest(new() { ["m"] = PropertyValue.Of(key) }, 0));

        public byte[] Create { get; } = RealtimeCodec.Encode(new CreateRoomRequest(null, 2, true, true, new() { ["m"] = PropertyValue.Of(key) }, ["m", "v"]));
    }

    /// <summary>
    /// Sends each seeker's leave when its stay is over, from one thread: every stay is as long, so the leaves fall
    /// due in the order they were asked for, and none costs a timer or a task.
    /// </summary>
    private sealed class Leaver : IDisposable
    {
        private readonly ConcurrentQueue<(long Due, Seeker Seeker)> queue = new();
        private readonly Stopwatch clock;
        private readonly long stayTicks;
        private readonly Thread thread;
        private volatile bool stopped;

        public Leaver(Stopwatch clock, TimeSpan stay)
        {
            this.clock = clock;
            stayTicks = stay.Ticks;
            thread = new Thread(Run) { IsBackground = true, Name = "leaver" };
            thread.Start();
        }

        public void LeaveLater(Seeker seeker) => queue.Enqueue((clock.Elapsed.Ticks + stayTicks, seeker));

        public void Dispose()
        {
            stopped = true;
            thread.Join();
        }

        private void Run()
        {
            while (!stopped)
            {
                if (!queue.TryPeek(out var head))
                {
                    Thread.Sleep(1);
                    continue;
                }

                if (head.Due > clock.Elapsed.Ticks)
                {
                    Thread.Sleep(1);
                    continue;
                }

                if (queue.TryDequeue(out var due))
                {
                    due.Seeker.Socket.Send(MatchFrames.Leave);
                }
            }
        }
    }

    private sealed class Seeker(LeanWebSocket socket, Joins joins, ConcurrentQueue<Seeker> idle, Leaver leaver)
    {
        private readonly Lock gate = new();
        private MatchFrames? key;
        private TimeSpan due;
        private TimeSpan sentAt;
        private TimeSpan? noMatchAt;
        private bool seeking;
        private bool hosting;

        public LeanWebSocket Socket { get; } = socket;

        public TaskCompletionSource Ready { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public int Failures { get; private set; }

        public void Seek(MatchFrames matchKey, TimeSpan dueAt)
        {
            lock (gate)
            {
                key = matchKey;
                due = dueAt;
                sentAt = joins.Now;
                noMatchAt = null;
                seeking = true;
                hosting = false;
            }

            Socket.Send(matchKey.Join);
        }

        /// <summary>
        /// Tells each answer by the start the server's encoder writes and decodes none of them: a seeker reads nothing
        /// else from them, and decoding thousands a second made the generator's collector pause it.
        /// </summary>
        public void OnFrame(LeanWebSocket from, ReadOnlySpan<byte> frame)
        {
            lock (gate)
            {
                if (frame.StartsWith("{\"t\":\"master\""u8))
                {
                    if (seeking)
                    {
                        return;
                    }

                    if (!Ready.Task.IsCompleted)
                    {
                        Ready.TrySetResult();
                    }
                    else
                    {
                        idle.Enqueue(this);
                    }
                }
                else if (frame.StartsWith("{\"t\":\"failed\",\"op\":\"JoinRandom\""u8))
                {
                    hosting = true;
                    noMatchAt = joins.Now;
                    from.Send(key!.Create);
                }
                else if (frame.StartsWith("{\"t\":\"failed\""u8))
                {
                    Failures++;
                    joins.Failed(due);
                    seeking = false;
                    idle.Enqueue(this);
                }
                else if (frame.StartsWith("{\"t\":\"joined\""u8))
                {
                    joins.Record(due, sentAt, noMatchAt);
                    seeking = false;

                    // A room of one's own holds only its maker; the stay begins when the other player comes.
                    if (!hosting)
                    {
                        leaver.LeaveLater(this);
                    }
                }
                else if (hosting && frame.StartsWith("{\"t\":\"entered\""u8))
                {
                    leaver.LeaveLater(this);
                }
            }
        }
    }
}
