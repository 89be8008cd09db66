using Dicewyn.Net;

namespace Dicewyn.EndToEnd.Tests.Support;

/// <summary>
/// Runs posted work at once on the thread that posts it (an HTTP or socket thread), for helpers that
/// wait for their answers themselves and have no engine clock to hold.
/// </summary>
internal sealed class InlineMainThread : IMainThreadSink
{
    public void Post(Action action) => action();

    public void BeginOutsideWork()
    {
    }

    public void EndOutsideWork()
    {
    }
}
