using System.Diagnostics;

namespace Dicewyn.Server.Auth;

/// <summary>
/// Runs the password hashes on a few threads of their own, leaving the other cores to every other request.
/// Of the addresses with hashes waiting, the one that asked for the fewest hashes lately goes next, first come
/// first served among equals. Asking counts, not being served: requests shed here or refused by the address
/// limits still count against their address, so a burst of new addresses keeps its place only until each of
/// them asks again, and a player who signs in now and then passes every flooding address. One thread is kept
/// for quiet addresses alone, so that they need not wait for a flood's hashes to finish either. An address
/// with a few hashes waiting already, or one whose hash would wait longer than a couple of seconds, is turned
/// away with a time to try again; a full queue sheds the newest hash of its loudest address to let a quieter
/// one in.
/// </summary>
public sealed class HashingQueue : IDisposable
{
    private const int WaitingPerAddress = 2;
    // About two seconds of hashes at some 30 ms each.
    private const int WaitingPerWorker = 64;
    private const int ForgetAbove = 4096;

    // Its own request included: an address that asked about once in the last ten seconds or so.
    private const double QuietBelow = 2;
    private static readonly TimeSpan LongestQueue = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan HalfLife = TimeSpan.FromSeconds(10);

    private readonly TimeProvider clock;
    private readonly Lock gate = new();
    private readonly Dictionary<string, List<Job>> waiting = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (double Asked, long At)> demand = new(StringComparer.Ordinal);
    private readonly SemaphoreSlim ready = new(0);
    private readonly SemaphoreSlim quietReady = new(0);
    private readonly Thread[] workers;
    private long arrivals;
    private int waitingJobs;
    private long forgotAt;
    private double averageSeconds = 0.05;
    private volatile bool stopping;

    public HashingQueue(int? workerCount = null, TimeProvider? clock = null)
    {
        this.clock = clock ?? TimeProvider.System;
        workers = new Thread[workerCount ?? Math.Max(2, Environment.ProcessorCount / 2)];
        for (var i = 0; i < workers.Length; i++)
        {
            var quiet = i == 0 && workers.Length > 1;
            workers[i] = new Thread(() => Work(quiet)) { IsBackground = true, Name = quiet ? "password hashing (quiet addresses)" : "password hashing" };
            workers[i].Start();
        }
    }

    /// <summary>Runs <paramref name="hash"/> in its address's turn.</summary>
    /// <exception cref="ServerBusyException">
    /// The work was refused; nothing ran. The task fails with it too when a full queue sheds this hash for a quieter address's.
    /// </exception>
    public Task<T> RunAsync<T>(string address, Func<T> hash)
    {
        Job<T> job;
        bool quiet;
        lock (gate)
        {
            var now = clock.GetTimestamp();
            var asked = Ask(address, now);
            job = new Job<T>(hash, arrivals++);
            // Served quietest first, a hash waits at most about one round of the waiting addresses per hash of its own ahead.
            waiting.TryGetValue(address, out var own);
            var rounds = (own?.Count ?? 0) + 1;
            var ahead = own is null ? waiting.Count(w => Math.Floor(Demand(w.Key, now)) <= Math.Floor(asked)) : waiting.Count;
            var expected = TimeSpan.FromSeconds(averageSeconds * rounds * (ahead + 1) / workers.Length);
            // The first hash of a quiet address is shed only when the whole queue is full: turning newcomers
            // away is what a flood is after.
            quiet = own is null && asked < QuietBelow;
            var retry = expected < TimeSpan.FromSeconds(1) ? TimeSpan.FromSeconds(1) : expected;
            // A full queue makes room by shedding the newest hash of an address that asked more than this one.
            if (rounds > WaitingPerAddress || (expected > LongestQueue && !quiet)
                || (waitingJobs >= WaitingPerWorker * workers.Length && !ShedLouderThan(Math.Floor(asked), now, retry)))
            {
                throw new ServerBusyException(retry);
            }
            if (own is null)
            {
                own = [];
                waiting[address] = own;
            }
            own.Add(job);
            waitingJobs++;
        }
        // A wake-up is only a hint: whichever thread wakes takes what is there, or nothing.
        ready.Release();
        if (quiet)
        {
            quietReady.Release();
        }
        return job.Task;
    }

    /// <summary>
    /// Counts a request the address made that was refused before it came here (over its limits), so that its
    /// place in the queue goes by all it asked for.
    /// </summary>
    public void CountRefused(string address)
    {
        lock (gate)
        {
            Ask(address, clock.GetTimestamp());
        }
    }

    private void Work(bool quietOnly)
    {
        while (true)
        {
            (quietOnly ? quietReady : ready).Wait();
            if (stopping)
            {
                return;
            }
            if (Next(quietOnly) is not { } job)
            {
                continue;
            }
            var started = Stopwatch.GetTimestamp();
            job.Run();
            var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
            lock (gate)
            {
                averageSeconds += (seconds - averageSeconds) * 0.1;
            }
        }
    }

    private Job? Next(bool quietOnly)
    {
        lock (gate)
        {
            var now = clock.GetTimestamp();
            string? next = null;
            var (lowest, first) = (double.MaxValue, long.MaxValue);
            foreach (var (address, jobs) in waiting)
            {
                // Whole requests: what an address asked long ago does not put it behind a newcomer.
                var asked = Math.Floor(Demand(address, now));
                var arrival = jobs[0].Arrival;
                if (asked < lowest || (asked == lowest && arrival < first))
                {
                    (next, lowest, first) = (address, asked, arrival);
                }
            }
            if (next is null || (quietOnly && lowest >= QuietBelow))
            {
                return null;
            }
            return Take(next, 0);
        }
    }

    private bool ShedLouderThan(double level, long now, TimeSpan retry)
    {
        string? loudest = null;
        var (highest, last) = (level, long.MinValue);
        foreach (var (address, jobs) in waiting)
        {
            var asked = Math.Floor(Demand(address, now));
            var arrival = jobs[^1].Arrival;
            if (asked > highest || (loudest is not null && asked == highest && arrival > last))
            {
                (loudest, highest, last) = (address, asked, arrival);
            }
        }
        if (loudest is null)
        {
            return false;
        }
        Take(loudest, waiting[loudest].Count - 1).Shed(retry);
        return true;
    }

    private Job Take(string address, int index)
    {
        var own = waiting[address];
        var job = own[index];
        own.RemoveAt(index);
        waitingJobs--;
        if (own.Count == 0)
        {
            waiting.Remove(address);
        }
        return job;
    }

    // Counts one more request of the address, admitted or not, and returns how much it asked lately.
    private double Ask(string address, long now)
    {
        var asked = Demand(address, now) + 1;
        demand[address] = (asked, now);
        if (demand.Count > ForgetAbove && clock.GetElapsedTime(forgotAt, now) > HalfLife)
        {
            forgotAt = now;
            foreach (var idle in demand.Where(d => Demand(d.Key, now) < 0.05).Select(d => d.Key).ToArray())
            {
                demand.Remove(idle);
            }
        }
        return asked;
    }

    // Requests the address made lately, halving every ten seconds.
    private double Demand(string address, long now) =>
        demand.TryGetValue(address, out var seen) ? seen.Asked * Math.Pow(0.5, clock.GetElapsedTime(seen.At, now) / HalfLife) : 0;

    public void Dispose()
    {
        stopping = true;
        ready.Release(workers.Length);
        quietReady.Release(workers.Length);
    }

    private abstract class Job(long arrival)
    {
        public long Arrival { get; } = arrival;

        public abstract void Run();

        public abstract void Shed(TimeSpan retryAfter);
    }

    private sealed class Job<T>(Func<T> work, long arrival) : Job(arrival)
    {
        private readonly TaskCompletionSource<T> done = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task<T> Task => done.Task;

        public override void Run()
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }

        public override void Shed(TimeSpan retryAfter) => done.SetException(new ServerBusyException(retryAfter));
    }
}
