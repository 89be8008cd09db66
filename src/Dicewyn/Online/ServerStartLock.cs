namespace Dicewyn.Online;

/// <summary>
/// Held by the copy of the program that looks for, or starts, the background server of a data folder, so
/// that two copies started at the same moment end with one server: the second waits, then finds the first's.
/// </summary>
public static class ServerStartLock
{
    public const string FileName = "start.lock";
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(100);

    /// <summary>The held lock, or null when another copy held it for all of <paramref name="limit"/>.</summary>
    public static async Task<IDisposable?> TakeAsync(string dataDir, TimeSpan limit, CancellationToken cancellation = default)
    {
        var path = Path.Combine(dataDir, FileName);
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(path, options);
            }
            catch (IOException) when (waited.Elapsed < limit)
            {
                await Task.Delay(Poll, cancellation).ConfigureAwait(false);
            }
            catch (IOException)
            {
                return null;
            }
        }
    }
}
