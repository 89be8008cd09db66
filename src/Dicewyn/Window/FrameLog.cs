using System.Diagnostics;

namespace Dicewyn.Window;

/// <summary>
/// For the window bench: when DICEWYN_FRAME_LOG names a file, one line per presented frame: when the
/// loop began the frame and when it was presented (the monotonic clock in <see cref="Stopwatch"/>
/// ticks) and the scene's name. Off otherwise.
/// </summary>
internal sealed class FrameLog : IDisposable
{
    private readonly StreamWriter writer;
    private long begun;

    private FrameLog(string path)
    {
        writer = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    public static FrameLog? FromEnvironment() =>
        Environment.GetEnvironmentVariable("DICEWYN_FRAME_LOG") is { Length: > 0 } path ? new FrameLog(path) : null;

    public void Begin() => begun = Stopwatch.GetTimestamp();

    public void Presented(string? scene) => writer.WriteLine($"{begun} {Stopwatch.GetTimestamp()} {scene}");

    public void Dispose() => writer.Dispose();
}
