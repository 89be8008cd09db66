using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Dicewyn.Bench.Harness;
using Dicewyn.Protocol.Realtime;

namespace Dicewyn.Bench.Scenarios.Realtime;

/// <summary>
/// Random matchmaking as players do it, at a fixed arrival rate: a random join with the match key, and
/// when nothing matches, a room of one's own that the next seeker finds. A full two-player room is left
/// by both after a short stay and its players seek again. The time runs from the request to joined,
/// including the failed join and the create for the players who end up opening a room.
/// Options: --rate (1000 joins/s), --duration (10 s), --warmup (3 s, not measured), --clients (2000), --keys (4 match keys), --stay (1 s).
/// </summary>
public sealed class MatchmakingScenario : IBenchScenario
{
    public string Name => "matchmaking";

    public string Description => "random joins at a fixed rate; prints joins/s, join p50 and p99";

    public async Task<int> RunAsync(BenchContext context)
    {
        var rate = context.Number("rate", 1000);
        var duration = TimeSpan.FromSeconds(context.Number("duration", 10));
        var clientCount = (int)context.Number("clients", 2000);
        var keyCount = (int)context.Number("keys", 4);
        var stay = TimeSpan.FromSeconds(context.Number("stay", 1));
        var warmup = TimeSpan.FromSeconds(context.Number("warmup", 3));
        LocalServer.RaiseOpenFiles(0, (ulong)clientCount + 2000);
        var keys = Enumerable.Range(0, keyCount).Select(k => $"ClassicTwoPlayer{500 * (k + 1)}").ToArray();
        var players = await BenchAccounts.SignInAsync(context.Server, clientCount, context.Cancel);
        var uri = IdleSockets.RealtimeUri(context.Server);
        var clock = Stopwatch.StartNew();
        var latencies = new LatencyRecorder();
        var warming = new LatencyRecorder();
        var measured = new Recorders(warming);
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
                    var seeker = new Seeker(socket, clock, measured, idle, stay);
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

        // Keep-alive for the ones waiting their turn.
        using var stop = new CancellationTokenSource();
        var pinging = Task.Run(async () =>
        {
            using var timer = new PeriodicTimer(TimeSpan.FromSeconds(4));
            while (await timer.WaitForNextTickAsync(stop.Token).ConfigureAwait(false))
            {
                foreach (var seeker in all)
                {
                    _ = seeker.Socket.SendAsync(BenchSocket.Ping);
                }
            }
        });

        Console.WriteLine($"matchmaking: {all.Count} clients ready; {rate:0} joins/s for {duration.TotalSeconds:0}s over {keyCount} match keys");
        var skipped = 0;
        var warmupCount = (int)(rate * warmup.TotalSeconds);
        var total = warmupCount + (int)(rate * duration.TotalSeconds);
        var started = clock.Elapsed;
        var measuredFrom = started + warmup;
        var pacer = new Thread(() =>
        {
            for (var i = 0; i < total && !context.Cancel.IsCancellationRequested; i++)
            {
                var due = started + TimeSpan.FromSeconds(i / rate);
                while (clock.Elapsed < due)
                {
                    Thread.SpinWait(20);
                }

                if (i == warmupCount)
                {
                    measured.Current = latencies;
                }

                if (idle.TryDequeue(out var seeker))
                {
                    seeker.Seek(keys[i % keys.Length], due);
                }
                else
                {
                    skipped++;
                }
            }
        }) { IsBackground = true, Priority = ThreadPriority.AboveNormal };
        pacer.Start();
        await Task.Run(pacer.Join, context.Cancel);
        var sentFor = clock.Elapsed - measuredFrom;

        // Let the last requests answer.
        using (var settle = new CancellationTokenSource(TimeSpan.FromSeconds(10)))
        {
            while (all.Sum(s => s.Pending) > 0 && !settle.IsCancellationRequested)
            {
                await Task.Delay(20, CancellationToken.None);
            }
        }

        await stop.CancelAsync();
        await pinging.ContinueWith(_ => { }, TaskScheduler.Default);
        var joined = latencies.Count;
        var failed = all.Sum(s => s.Failures);
        foreach (var seeker in all)
        {
            seeker.Socket.Abort();
        }

        Console.WriteLine($"matchmaking: {joined} joined, {failed} failed, {skipped} arrivals found no idle client");
        Console.WriteLine("machine: " + LocalServer.Machine());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scenario=matchmaking joins_per_s={joined / sentFor.TotalSeconds:0} join_p50_ms={latencies.PercentileMs(0.5):0.000} join_p99_ms={latencies.PercentileMs(0.99):0.000}"));
        return failed == 0 ? 0 : 1;
    }

    /// <summary>One client's round: seek, (create,) wait for the room to fill, stay, leave, queue up again.</summary>
    /// <summary>Where answers are recorded: the warm-up's recorder first, then the measured one.</summary>
    private sealed class Recorders(LatencyRecorder first)
    {
        private LatencyRecorder current = first;

        public LatencyRecorder Current
        {
            get => Volatile.Read(ref current);
            set => Volatile.Write(ref current, value);
        }
    }

    private sealed class Seeker(BenchSocket socket, Stopwatch clock, Recorders latencies, ConcurrentQueue<Seeker> idle, TimeSpan stay)
    {
        private readonly Lock gate = new();
        private string key = string.Empty;
        private TimeSpan due;
        private bool seeking;
        private bool hosting;
        private int pending;

        public BenchSocket Socket { get; } = socket;

        public TaskCompletionSource Ready { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public int Pending => Volatile.Read(ref pending);

        public int Failures { get; private set; }

        public void Seek(string matchKey, TimeSpan dueAt)
        {
            lock (gate)
            {
                key = matchKey;
                due = dueAt;
                seeking = true;
                hosting = false;
                pending = 1;
            }

            _ = Socket.SendAsync(RealtimeCodec.Encode(new JoinRandomRequest(new() { ["m"] = PropertyValue.Of(matchKey) }, 0)));
        }

        public void OnFrame(ReadOnlyMemory<byte> frame)
        {
            var notice = RealtimeCodec.Decode(frame.Span);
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
                            pending = 0;
                            idle.Enqueue(this);
                        }

                        break;
                    case RoomFailedNotice { Op: RoomOperation.JoinRandom }:
                        hosting = true;
                        _ = Socket.SendAsync(RealtimeCodec.Encode(new CreateRoomRequest(null, 2, true, true,
                            new() { ["m"] = PropertyValue.Of(key) }, ["m", "v"])));
                        break;
                    case RoomFailedNotice:
                        Failures++;
                        seeking = false;
                        pending = 0;
                        idle.Enqueue(this);
                        break;
                    case RoomJoinedNotice joined:
                        latencies.Current.Add(clock.Elapsed - due);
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
            _ = Task.Delay(stay).ContinueWith(_ => Socket.SendAsync(RealtimeCodec.Encode(new LeaveRoomRequest())), TaskScheduler.Default);
    }
}
