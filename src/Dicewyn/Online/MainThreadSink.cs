/*
 * Keeps the marks of outside work on a stack, because the begin and end calls pass no handle to
 * pair them by.
 */
using Dicewyn.Engine;
using Dicewyn.Net.Realtime;

namespace Dicewyn.Online;

/// <summary>Hands what the room client's socket receives to the engine's main thread.</summary>
internal sealed class MainThreadSink(MainThreadQueue queue) : IMainThreadSink
{
    private readonly Stack<IDisposable> marks = new();

    public void Post(Action action) => queue.Post(action);

    public void BeginOutsideWork()
    {
        lock (marks)
        {
            marks.Push(queue.BeginExternalWork());
        }
    }

    public void EndOutsideWork()
    {
        lock (marks)
        {
            // An end without a matching begin is ignored rather than popping an empty stack.
            if (marks.Count > 0)
            {
                marks.Pop().Dispose();
            }
        }
    }
}
