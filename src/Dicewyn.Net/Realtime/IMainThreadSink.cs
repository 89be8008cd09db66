namespace Dicewyn.Net.Realtime;

/// <summary>
/// Where the service clients hand what their sockets receive: actions run on the engine's main thread in
/// the order posted, and marks of outside work on its way, so a headless clock never jumps past a reply.
/// </summary>
public interface IMainThreadSink
{
    /// <summary>Runs <paramref name="action"/> on the main thread, after everything posted before it. Any thread may call.</summary>
    void Post(Action action);

    /// <summary>A reply from outside is awaited (called on the main thread).</summary>
    void BeginOutsideWork();

    /// <summary>The awaited reply arrived (called on the main thread).</summary>
    void EndOutsideWork();
}
