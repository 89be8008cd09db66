using System.Diagnostics;

namespace Dicewyn.Server.Auth;

/// <summary>
/// Runs the password hashes on a few threads of their own, leaving the other cores to every other request.
/// Waiting hashes are taken one address at a time in turn, so a flood from some addresses delays a newcomer
/// by at most one hash per flooding address; an address with a few hashes waiting already, or a queue too
/// long to clear within a couple of seconds, is turned away with a time to try again instead.
/// </summary>
public sealed class HashingQueue : IDisposable
{
    private const int WaitingPerAddress = 2;
    private static readonly TimeSpan LongestQueue = TimeSpan.FromSeconds(2);

    private readonly Lock gate = new();
    private readonly Dictionary<string, Queue<Job>> waiting = new(StringComparer.Ordinal);
    private readonly Queue<string> turns = new();
    private readonly SemaphoreSlim ready = new(0);
    private readonly Thread[] workers;
    private int queued;
    private double averageSeconds = 0.05;
    private volatile bool stopping;

    public HashingQueue(int? workerCount = null)
    {
        workers = new Thread[workerCount ?? Math.Max(1, Environment.ProcessorCount / 2)];
        for (var i = 0; i < workers.Length; i++)
        {
            workers[i] = new Thread(Work) { IsBackground = true, Name = "password hashing" };
            workers[i].Start();
        }
    }

    /// <summary>Runs <paramref name="hash"/> in turn with the other addresses' hashes.</summary>
    /// <exception cref="ServerBusyException">The work was refused; nothing ran.</exception>
    public Task<T> RunAsync<T>(string address, Func<T> hash)
    {
        var job = new Job<T>(hash);
        lock (gate)
        {
            var expected = TimeSpan.FromSeconds(averageSeconds * (queued + 1) / workers.Length);
            waiting.TryGetValue(address, out var own);
            if ((own?.Count ?? 0) >= WaitingPerAddress || (expected > LongestQueue && own is not null) || expected > LongestQueue * 2)
            {
                throw new ServerBusyException(expected < TimeSpan.FromSeconds(1) ? TimeSpan.FromSeconds(1) : expected);
            }
            if (own is null)
            {
                own = new Queue<Job>();
                waiting[address] = own;
                turns.Enqueue(address);
            }
            own.Enqueue(job);
            queued++;
        }
        ready.Release();
        return job.Task;
    }

    private void Work()
    {
        while (true)
        {
            ready.Wait();
            if (stopping)
            {
                return;
            }
            Job job;
            lock (gate)
            {
                var address = turns.Dequeue();
                var own = waiting[address];
                job = own.Dequeue();
                queued--;
                if (own.Count > 0)
                {
                    turns.Enqueue(address);
                }
                else
                {
                    waiting.Remove(address);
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

    public void Dispose()
    {
        stopping = true;
        ready.Release(workers.Length);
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
