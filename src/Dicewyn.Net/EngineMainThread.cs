using Dicewyn.Engine;

namespace Dicewyn.Net;

/// <summary>The engine's main-thread queue as the sink of a service client.</summary>
internal sealed class EngineMainThread(MainThreadQueue queue) : IMainThreadSink
{
    private readonly Stack<IDisposable> marks = new();

    public void Post(Action action) => queue.Post(action);

    public void BeginOutsideWork() => marks.Push(queue.BeginExternalWork());

    public void EndOutsideWork()
    {
        if (marks.TryPop(out var mark))
        {
            mark.Dispose();
        }
    }
}
