namespace Dicewyn.Server.Storage;

/// <summary>
/// The server's data folder, held for the life of the process: only the server's user may look inside
/// (it holds the database, the token key and mailed reset links), and only one server uses it at a time,
/// since two would silently split rooms and limits between them.
/// </summary>
public sealed class DataFolder : IDisposable
{
    public const string LockFileName = "dicewyn.lock";
    private const UnixFileMode OthersMay = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    private readonly FileStream held;

    private DataFolder(string path, FileStream held)
    {
        Path = path;
        this.held = held;
    }

    public string Path { get; }

    /// <summary>Creates the folder owner-only when missing, refuses one others may read, and locks it.</summary>
    /// <exception cref="InvalidOperationException">The folder is open to others; the message says what to do.</exception>
    /// <exception cref="DataFolderInUseException">Another server holds the folder.</exception>
    public static DataFolder Open(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else if (!Directory.Exists(path))
        {
            Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        else if ((File.GetUnixFileMode(path) & OthersMay) != 0)
        {
            throw new InvalidOperationException(
                $"The data folder {path} may be read by other users; make it the server's user's only (chmod 700 {path}) and start again");
        }

        var lockPath = System.IO.Path.Combine(path, LockFileName);
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        try
        {
            return new DataFolder(path, new FileStream(lockPath, options));
        }
        catch (IOException)
        {
            throw new DataFolderInUseException(
                $"Another server already uses the data folder {path}; stop it or give this one its own --data-dir (the nodes of a cluster share PostgreSQL, not a folder)");
        }
    }

    /// <summary>
    /// True while a server holds the folder. The look takes the lock for an instant when it is free, so a
    /// launcher asks only while no server of its own is starting there.
    /// </summary>
    public static bool IsHeld(string path)
    {
        var lockPath = System.IO.Path.Combine(path, LockFileName);
        if (!File.Exists(lockPath))
        {
            return false;
        }
        try
        {
            using (new FileStream(lockPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            {
                return false;
            }
        }
        catch (Exception e) when (e is FileNotFoundException or UnauthorizedAccessException)
        {
            // Unreadable: a server started here says why at once, rather than a launcher waiting for nothing.
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    /// <summary>Makes a file readable by the server's user only, creating it empty when missing.</summary>
    public static void MakeOwnerOnly(string file)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        if (!File.Exists(file))
        {
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.Write, UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite };
            using (new FileStream(file, options))
            {
            }
        }
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    public void Dispose() => held.Dispose();
}
