using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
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
/// Options: --rate (1000 joins/s), --duration (10 s), --warmup (3 s, not measured), --clients (enough for the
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
        var warmup = TimeSpan.FromSeconds(context.Number("warmup", 3));
        LocalServer.RaiseOpenFiles(0, (ulong)clientCount + 4000);
        var keys = Enumerable.Range(0, keyCount).Select(k => new MatchFrames($"ClassicTwoPlayer{500 * (k + 1)}")).ToArray();
        var players = await BenchAccounts.SignInAsync(context.Server, clientCount, context.Cancel);
        var uri = IdleSockets.RealtimeUri(context.Server);
        var clock = Stopwatch.StartNew();
        var joins = new Joins(clock);
        var idle = new ConcurrentQueue<Seeker>();
        var all = new List<Seeker>();
        Console.WriteLine($"matchmaking: connecting {clientCount} clients");
        using (var throttle = new SemaphoreSlim(128))
        {
            var seekers = await Task.WhenAll(players.Select(async (p, i) =>
            {
                await throttle.WaitAsync(context.Cancel);
                try
                {
                    var socket = await BenchSocket.ConnectAsync(uri, BenchSocket.Source(i, 10000), context.Cancel);
                    var seeker = new Seeker(socket, joins, idle, stay);
                    _ = socket.ReceiveLoopAsync(seeker.OnFrame);
                    await socket.SendAsync(RealtimeCodec.Encode(new AuthenticateRequest(p.PlayerId, p.PlayerId, p.Token, "bench-mm")));
                    await seeker.Ready.Task.WaitAsync(TimeSpan.FromSeconds(30), context.Cancel);
                    return seeker;
                }
                finally
                {
                    throttle.Release();
                }
            }));
            all.AddRange(seekers);
            foreach (var seeker in seekers)
            {
                idle.Enqueue(seeker);
            }
        }

        Console.WriteLine($"matchmaking: {all.Count} clients ready; {rate:0} joins/s for {warmup.TotalSeconds:0}s warm-up and {duration.TotalSeconds:0}s over {keyCount} match keys");
        var pausedBefore = GC.GetTotalPauseDuration();
        var schedule = await PaceAsync(rate, warmup, duration, clock, joins, (i, due) =>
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

            seeker.Seek(keys[i % keys.Length], due);
        }, context.Cancel);

        using (var settle = new CancellationTokenSource(Settle))
        {
            while (joins.Done < schedule.Measured && !settle.IsCancellationRequested)
            {
                await Task.Delay(5, CancellationToken.None);
            }
        }

        var benchPaused = GC.GetTotalPauseDuration() - pausedBefore;
        var failed = all.Sum(s => s.Failures);
        foreach (var seeker in all)
        {
            seeker.Socket.Abort();
        }

        var (joined, window) = joins.Result;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"matchmaking stages p99: sent_late_ms={joins.SentLate.PercentileMs(0.99):0.000} joined_at_once_ms={joins.JoinedAtOnce.PercentileMs(0.99):0.000} no_match_ms={joins.NoMatch.PercentileMs(0.99):0.000} created_ms={joins.Created.PercentileMs(0.99):0.000} bench_gc_pause_ms={benchPaused.TotalMilliseconds:0}"));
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

    /// <summary>Runs <paramref name="arrive"/> on the schedule from one thread that keeps it to the microsecond: warm-up, then the measured span.</summary>
    private static async Task<(int Measured, int Late)> PaceAsync(double rate, TimeSpan warmup, TimeSpan duration, Stopwatch clock, Joins joins,
        Action<int, TimeSpan> arrive, CancellationToken cancel)
    {
        var warmupCount = (int)(rate * warmup.TotalSeconds);
        var total = warmupCount + (int)(rate * duration.TotalSeconds);
        var late = 0;
        var started = clock.Elapsed;
        joins.MeasureFrom(started + warmup);
        var pacer = new Thread(() =>
        {
            for (var i = 0; i < total && !cancel.IsCancellationRequested; i++)
            {
                var due = started + TimeSpan.FromSeconds(i / rate);
                while (clock.Elapsed < due)
                {
                    Thread.SpinWait(20);
                }

                arrive(i, due);
                if (i >= warmupCount && clock.Elapsed - due > OpenLoop.LateAfter)
                {
                    late++;
                }
            }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.AboveNormal,
        };
        pacer.Start();
        await Task.Run(pacer.Join, cancel);
        return (total - warmupCount, late);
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
                var socket = await BenchSocket.ConnectAsync(echo, BenchSocket.Source(i, 10000), cancel);
                _ = socket.ReceiveLoopAsync(frame =>
                {
                    if (Utf8Parser.TryParse(frame.Span, out long due, out _))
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
        var schedule = await PaceAsync(rate, warmup, duration, clock, joins,
            (i, due) => _ = sockets[i % sockets.Length].SendAsync(Encoding.ASCII.GetBytes(due.Ticks.ToString(CultureInfo.InvariantCulture))), cancel);
        using (var settle = new CancellationTokenSource(Settle))
        {
            while (joins.Done < schedule.Measured && !settle.IsCancellationRequested)
            {
                await Task.Delay(5, CancellationToken.None);
            }
        }

        foreach (var socket in sockets)
        {
            socket.Abort();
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

    private sealed class Seeker(BenchSocket socket, Joins joins, ConcurrentQueue<Seeker> idle, TimeSpan stay)
    {
        private static readonly ConnectedToMasterNotice Master = new(string.Empty);
        private static readonly PlayerEnteredNotice Entered = new(0, string.Empty);

        private readonly Lock gate = new();
        private MatchFrames? key;
        private TimeSpan due;
        private TimeSpan sentAt;
        private TimeSpan? noMatchAt;
        private bool seeking;
        private bool hosting;

        public BenchSocket Socket { get; } = socket;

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

            _ = Socket.SendAsync(matchKey.Join);
        }

        public void OnFrame(ReadOnlyMemory<byte> frame)
        {
            // Only the answers a seeker reads into are decoded in full; the rest it tells by their type, which the
            // encoder writes first. That keeps the generator's garbage, and its collector's pauses, small.
            var span = frame.Span;
            var notice = span.StartsWith("{\"t\":\"master\""u8) ? Master
                : span.StartsWith("{\"t\":\"entered\""u8) ? Entered
                : span.StartsWith("{\"t\":\"joined\""u8) || span.StartsWith("{\"t\":\"failed\""u8) || !span.StartsWith("{\"t\":"u8) ? RealtimeCodec.Decode(span)
                : null;
            lock (gate)
            {
                switch (notice)
                {
                    case ConnectedToMasterNotice when !seeking:
                        if (!Ready.Task.IsCompleted)
                        {
                            Ready.TrySetResult();
                        }
                        else
                        {
                            idle.Enqueue(this);
                        }

                        break;
                    case RoomFailedNotice { Op: RoomOperation.JoinRandom }:
                        hosting = true;
                        noMatchAt = joins.Now;
                        _ = Socket.SendAsync(key!.Create);
                        break;
                    case RoomFailedNotice:
                        Failures++;
                        joins.Failed(due);
                        seeking = false;
                        idle.Enqueue(this);
                        break;
                    case RoomJoinedNotice joined:
                        joins.Record(due, sentAt, noMatchAt);
                        seeking = false;
                        if (!hosting || joined.Room.Players.Length >= 2)
                        {
                            LeaveLater();
                        }

                        break;
                    case PlayerEnteredNotice when hosting:
                        LeaveLater();
                        break;
                }
            }
        }

        private void LeaveLater() =>
            _ = Task.Delay(stay).ContinueWith(_ => Socket.SendAsync(MatchFrames.Leave), TaskScheduler.Default);
    }
}
