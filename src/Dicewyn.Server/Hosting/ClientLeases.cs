namespace Dicewyn.Server.Hosting;

/// <summary>
/// Copies of the desktop program that play on the background server of a data folder. Each copy holds an
/// exclusive lock on a file of its own in <c>clients/</c> for as long as its window is open, so the server
/// counts a player who sits on the login screen (no socket yet) as present, and the operating system lets go
/// of the lock however the copy ends, a crash included.
/// </summary>
public static class ClientLeases
{
    public const string FolderName = "clients";
    private const string Extension = ".lease";
    private const int Attempts = 5;

    /// <summary>Takes a lease in <paramref name="dataDir"/> (the folder must exist); dispose it when the copy ends.</summary>
    /// <exception cref="IOException">No lease file could be made.</exception>
    public static IDisposable Take(string dataDir)
    {
        var folder = Path.Combine(dataDir, FolderName);
        CreateOwnerOnly(folder);
        for (var attempt = 1; ; attempt++)
        {
            var path = Path.Combine(folder, $"{Environment.ProcessId}-{Guid.NewGuid():N}{Extension}");
            var options = new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.ReadWrite,
                Share = FileShare.None,
                Options = FileOptions.DeleteOnClose,
            };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            try
            {
                return new FileStream(path, options);
            }
            catch (IOException) when (attempt < Attempts)
            {
                // The server looked at the new file before it was locked and took it for a stale one.
            }
        }
    }

    /// <summary>How many copies hold a lease now; the files of copies that are gone are removed.</summary>
    public static int CountLive(string dataDir)
    {
        var folder = Path.Combine(dataDir, FolderName);
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*" + Extension);
        }
        catch (Exception e) when (e is DirectoryNotFoundException or IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        var live = 0;
        foreach (var file in files)
        {
            try
            {
                // Whoever can lock a lease file holds the only handle: its copy is gone.
                using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
                {
                    File.Delete(file);
                }
            }
            catch (Exception e) when (e is FileNotFoundException or UnauthorizedAccessException)
            {
            }
            catch (IOException)
            {
                live++;
            }
        }
        return live;
    }

    private static void CreateOwnerOnly(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
        }
        else if (!Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
