using System.Collections.Concurrent;
using Dicewyn.Net;

namespace Dicewyn.Server.Tests.Support;

/// <summary>
/// Callbacks that network threads hand to the engine's main thread. Any thread may <see cref="Post"/>;
/// the main thread runs them in order with <see cref="RunPending"/> once per frame.
/// </summary>
public sealed class CallbackQueue : IMainThreadSink
{
    private readonly ConcurrentQueue<Action> pending = new();

    /// <summary>Number of callbacks waiting.</summary>
    public int Count => pending.Count;

    /// <summary>Queues a callback for the main thread.</summary>
    public void Post(Action callback) => pending.Enqueue(callback);

    private int outsideWork;

    /// <summary>Requests awaiting their answer.</summary>
    public int OutsideWork => Volatile.Read(ref outsideWork);

    public void BeginOutsideWork() => Interlocked.Increment(ref outsideWork);

    public void EndOutsideWork() => Interlocked.Decrement(ref outsideWork);

    /// <summary>Runs the callbacks queued so far (not those they queue in turn); returns how many ran.</summary>
    public int RunPending()
    {
        var count = pending.Count;
        var ran = 0;
        while (ran < count && pending.TryDequeue(out var callback))
        {
            callback();
            ran++;
        }
        return ran;
    }
}
