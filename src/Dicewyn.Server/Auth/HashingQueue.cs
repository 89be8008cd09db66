using System.Diagnostics;

namespace Dicewyn.Server.Auth;

/// <summary>
/// Runs the password hashes on a few threads of their own, leaving the other cores to every other request.
/// Of the addresses with hashes waiting, the one that had the fewest hashes lately goes next, so a player
/// who signs in now and then passes every flooding address, and one thread is kept for such addresses
/// alone, so that it need not wait for a flood's hashes to finish either. An address with a few hashes
/// waiting already, or one whose hash would wait longer than a couple of seconds, is turned away with a
/// time to try again.
/// </summary>
public sealed class HashingQueue : IDisposable
{
    private const int WaitingPerAddress = 2;
    private const int WaitingPerWorker = 16;
    private const int ForgetAbove = 4096;
    private const double FreshBelow = 1;
    private static readonly TimeSpan LongestQueue = TimeSpan.FromSeconds(2);
    private static readonly double HalfLifeTicks = Stopwatch.Frequency * 10.0;

    private readonly Lock gate = new();
    private readonly Dictionary<string, Queue<Job>> waiting = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (double Score, long At)> usage = new(StringComparer.Ordinal);
    private readonly SemaphoreSlim ready = new(0);
    private readonly SemaphoreSlim freshReady = new(0);
    private readonly Thread[] workers;
    private int waitingJobs;
    private double averageSeconds = 0.05;
    private volatile bool stopping;

    public HashingQueue(int? workerCount = null)
    {
        workers = new Thread[workerCount ?? Math.Max(2, Environment.ProcessorCount / 2)];
        for (var i = 0; i < workers.Length; i++)
        {
            var fresh = i == 0 && workers.Length > 1;
            workers[i] = new Thread(() => Work(fresh)) { IsBackground = true, Name = fresh ? "password hashing (quiet addresses)" : "password hashing" };
            workers[i].Start();
        }
    }

    /// <summary>Runs <paramref name="hash"/> in its address's turn.</summary>
    /// <exception cref="ServerBusyException">The work was refused; nothing ran.</exception>
    public Task<T> RunAsync<T>(string address, Func<T> hash)
    {
        var job = new Job<T>(hash);
        bool fresh;
        lock (gate)
        {
            // Served least-used first, a hash waits at most about one round of the waiting addresses per hash of its own ahead.
            waiting.TryGetValue(address, out var own);
            var now = Stopwatch.GetTimestamp();
            var rounds = (own?.Count ?? 0) + 1;
            var ahead = own is null ? waiting.Count(w => Score(w.Key, now) <= Score(address, now)) : waiting.Count;
            var expected = TimeSpan.FromSeconds(averageSeconds * rounds * (ahead + 1) / workers.Length);
            // The first hash of a quiet address is shed only when the whole queue is full: turning newcomers
            // away is what a flood is after.
            fresh = own is null && Score(address, now) < FreshBelow;
            if (rounds > WaitingPerAddress || (expected > LongestQueue && !fresh) || waitingJobs >= WaitingPerWorker * workers.Length)
            {
                throw new ServerBusyException(expected < TimeSpan.FromSeconds(1) ? TimeSpan.FromSeconds(1) : expected);
            }
            if (own is null)
            {
                own = new Queue<Job>();
                waiting[address] = own;
            }
            own.Enqueue(job);
            waitingJobs++;
        }
        // A wake-up is only a hint: whichever thread wakes takes what is there, or nothing.
        ready.Release();
        if (fresh)
        {
            freshReady.Release();
        }
        return job.Task;
    }

    private void Work(bool freshOnly)
    {
        while (true)
        {
            (freshOnly ? freshReady : ready).Wait();
            if (stopping)
            {
                return;
            }
            Job job;
            lock (gate)
            {
                var now = Stopwatch.GetTimestamp();
                var address = waiting.Keys.MinBy(a => Score(a, now));
                if (address is null || (freshOnly && Score(address, now) >= FreshBelow))
                {
                    continue;
                }
                var own = waiting[address];
                job = own.Dequeue();
                waitingJobs--;
                if (own.Count == 0)
                {
                    waiting.Remove(address);
                }
                usage[address] = (Score(address, now) + 1, now);
                if (usage.Count > ForgetAbove)
                {
                    foreach (var idle in usage.Where(u => Score(u.Key, now) < 0.05).Select(u => u.Key).ToArray())
                    {
                        usage.Remove(idle);
                    }
                }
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

    // Hashes the address had lately, halving every ten seconds.
    private double Score(string address, long now) =>
        usage.TryGetValue(address, out var used) ? used.Score * Math.Pow(0.5, (now - used.At) / HalfLifeTicks) : 0;

    public void Dispose()
    {
        stopping = true;
        ready.Release(workers.Length);
        freshReady.Release(workers.Length);
    }

    private abstract class Job
    {
        public abstract void Run();
    }

    private sealed class Job<T>(Func<T> work) : Job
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
    }
}
