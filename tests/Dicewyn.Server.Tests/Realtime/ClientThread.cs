/*
 * One background thread drains a queue, so actions posted from any thread run one at a time in
 * queue order. Dispose closes the queue without waiting: what is already queued still runs, then
 * the thread ends, and later posts are dropped.
 */
using System.Collections.Concurrent;
using Dicewyn.Net;

namespace Dicewyn.Server.Tests.Realtime;

/// <summary>A stand-in for the engine's main thread: one thread runs everything posted to it, in order.</summary>
public sealed class ClientThread : IMainThreadSink, IDisposable
{
    private readonly BlockingCollection<Action> queue = [];
    private readonly Thread thread;

    public ClientThread(string name)
    {
        thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    public int OutsideWork { get; private set; }

    public void Post(Action action)
    {
        try
        {
            queue.Add(action);
        }
        catch (InvalidOperationException)
        {
            // The probe is gone; what its socket still reports is of no interest.
        }
    }

    public void BeginOutsideWork() => OutsideWork++;

    public void EndOutsideWork() => OutsideWork--;

    /// <summary>
    /// Call it before Dispose: a dropped post leaves the returned task unfinished.
    /// </summary>
    public Task<T> Invoke<T>(Func<T> work)
    {
        // Otherwise the awaiting test could resume inside SetResult, on this thread, and hold up
        // the queue.
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                // An exception that left the action would end the loop in Run.
                done.SetException(e);
            }
        });
        return done.Task;
    }

    public Task Invoke(Action work) => Invoke(() =>
    {
        work();
        return 0;
    });

    private void Run()
    {
        foreach (var action in queue.GetConsumingEnumerable())
        {
            action();
        }
    }

    public void Dispose() => queue.CompleteAdding();
}
