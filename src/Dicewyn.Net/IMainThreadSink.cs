namespace Dicewyn.Net;

/// <summary>
/// The one threading contract of the service clients (room, backend, chat): what their sockets and
/// HTTP requests bring back runs on the game's main thread in the order posted, and every request
/// that awaits a reply is marked as outside work until the reply has been handed over, so that a
/// headless clock never jumps past a reply that is on its way.
/// </summary>
public interface IMainThreadSink
{
    /// <summary>Runs <paramref name="action"/> on the main thread, after everything posted before it. Any thread may call.</summary>
    void Post(Action action);

    /// <summary>A reply from outside is awaited (called on the main thread). Marks add up; each is ended once.</summary>
    void BeginOutsideWork();

    /// <summary>One awaited reply arrived or will not come (called on the main thread, after its reply was posted).</summary>
    void EndOutsideWork();
}
