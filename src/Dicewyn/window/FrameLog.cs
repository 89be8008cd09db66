using System.Diagnostics;

namespace Dicewyn.Window;

/// <summary>
/// For the window bench: when DICEWYN_FRAME_LOG names a file, one line per presented frame, the
/// monotonic clock in <see cref="Stopwatch"/> ticks and the scene's name. Off otherwise.
/// </summary>
internal sealed class FrameLog : IDisposable
{
    private readonly StreamWriter writer;

    private FrameLog(string path)
    {
        writer = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    public static FrameLog? FromEnvironment() =>
        Environment.GetEnvironmentVariable("DICEWYN_FRAME_LOG") is { Length: > 0 } path ? new FrameLog(path) : null;

    public void Presented(string? scene) => writer.WriteLine($"{Stopwatch.GetTimestamp()} {scene}");

    public void Dispose() => writer.Dispose();
}
