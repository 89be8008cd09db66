using Dicewyn.Engine;

namespace Dicewyn.Net.Realtime;

/// <summary>The engine's main-thread queue as a sink for the service clients.</summary>
internal sealed class EngineMainThread(MainThreadQueue queue) : IMainThreadSink
{
    private IDisposable? work;

    public void Post(Action action) => queue.Post(action);

    public void BeginOutsideWork() => work ??= queue.BeginExternalWork();

    public void EndOutsideWork()
    {
        work?.Dispose();
        work = null;
    }
}
