using System.Collections.Concurrent;

namespace Dicewyn.Engine;

/// <summary>
/// Carries work from socket and HTTP threads to a world's main thread. <see cref="Post"/> may be
/// called from any thread; the host drains the queue once per frame, before updates. Outside work
/// in flight is marked with <see cref="BeginExternalWork"/>: while any is outstanding the headless
/// host's virtual clock follows real time instead of jumping, so a timer never fires ahead of a
/// reply that is already on its way. Post the reply before disposing the mark.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();
    private int outstanding;
    // Actions posted and not yet taken: read every frame, twice, where the queue's own empty check
    // looks through its segment.
    private int waiting;

    internal MainThreadQueue(World world)
    {
        World = world;
    }

    /// <summary>The queue of the world current on this thread. Capture it on the main thread.</summary>
    public static MainThreadQueue Current => World.Current.MainThreadQueue;

    /// <summary>The world whose main thread runs the posted work.</summary>
    public World World { get; }

    /// <summary>Outside operations now in flight.</summary>
    public int OutstandingWork => Volatile.Read(ref outstanding);

    /// <summary>True when nothing is queued and no outside work is in flight.</summary>
    public bool IsIdle => Volatile.Read(ref outstanding) == 0 && Volatile.Read(ref waiting) <= 0;

    /// <summary>Runs <paramref name="action"/> on the main thread at the next drain. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
        Interlocked.Increment(ref waiting);
    }

    /// <summary>Marks outside work in flight until the returned handle is disposed (once; more disposals do nothing).</summary>
    public IDisposable BeginExternalWork()
    {
        Interlocked.Increment(ref outstanding);
        return new ExternalWork(this);
    }

    /// <summary>Runs what was queued before the call; work posted meanwhile waits for the next drain.</summary>
    public int Drain()
    {
        // Every frame asks; nearly always nothing came, and the empty check is the cheap one.
        if (Volatile.Read(ref waiting) <= 0)
        {
            return 0;
        }
        var count = queue.Count;
        var ran = 0;
        using (World.Enter())
        {
            while (ran < count && queue.TryDequeue(out var action))
            {
                Interlocked.Decrement(ref waiting);
                ran++;
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    World.ReportException(e, null, "main-thread work");
                }
            }
        }
        return ran;
    }

    private sealed class ExternalWork(MainThreadQueue owner) : IDisposable
    {
        private int disposed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref disposed, 1) == 0)
            {
                Interlocked.Decrement(ref owner.outstanding);
            }
        }
    }
}
