namespace Dicewyn.Server.Api;

/// <summary>
/// At most one line a second for a kind of failure that a client can cause at will, with the count of the
/// ones left out, so that a flood of bad requests cannot fill the disk.
/// </summary>
public sealed class QuietLog(ILoggerFactory logs, TimeProvider clock)
{
    private readonly ILogger logger = logs.CreateLogger("Dicewyn.Server.Api");
    private readonly Lock gate = new();
    private DateTimeOffset last = DateTimeOffset.MinValue;
    private int skipped;

    public void Write(LogLevel level, string what, string path)
    {
        int before;
        lock (gate)
        {
            var now = clock.GetUtcNow();
            if (now - last < TimeSpan.FromSeconds(1))
            {
                skipped++;
                return;
            }
            last = now;
            before = skipped;
            skipped = 0;
        }
        var shortPath = path.Length <= 64 ? path : path[..64];
        logger.Log(level, "{What} on {Path} ({Skipped} more like it not logged)", what, shortPath, before);
    }
}
