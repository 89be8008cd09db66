using Dicewyn.Server.Hosting;

namespace Dicewyn.Online;

/// <summary>
/// Decides where the program plays online: the server at --server when it answers; else, for a local
/// address, the background server of the data folder, found or started; else nowhere (the guest login
/// then goes offline).
/// </summary>
public static class OnlineStartup
{
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(2);

    // Long enough for another copy to start the server on a loaded machine.
    private static readonly TimeSpan StartLockLimit = TimeSpan.FromSeconds(150);
    private static readonly TimeSpan HolderLimit = TimeSpan.FromSeconds(30);

    /// <summary>How long a server started here waits once its last client left, unless told otherwise.</summary>
    public static readonly TimeSpan DefaultIdleStop = ServerOptionsParser.BackgroundIdleStop;

    /// <summary>
    /// The outcome: the address to use (or none), and this copy's lease on the background server, which
    /// keeps the server there until it is disposed (null when the server is not the folder's own).
    /// </summary>
    public sealed record Outcome(Uri? Server, IDisposable? Lease, string Message);

    /// <summary>Finds or starts the server.</summary>
    /// <param name="address">The --server address.</param>
    /// <param name="offline">--offline: no server at all.</param>
    /// <param name="serverDataDir">Where the background server keeps its data.</param>
    /// <param name="idleStop">How long a server started here runs on without a client.</param>
    /// <param name="socialNetwork">A server started here runs the local social network.</param>
    public static async Task<Outcome> ResolveAsync(Uri address, bool offline, string serverDataDir, TimeSpan? idleStop = null,
        bool socialNetwork = false, CancellationToken cancellation = default)
    {
        if (offline)
        {
            return new Outcome(null, null, "Playing offline");
        }
        if (await ServerAddress.AnswersAsync(address, ProbeTimeout, cancellation).ConfigureAwait(false))
        {
            // When it is the folder's background server, the lease keeps it for this copy's whole run.
            var lease = Directory.Exists(serverDataDir) ? TryLease(serverDataDir) : null;
            return new Outcome(address, lease, "Using the server at " + address);
        }
        if (!ServerAddress.IsLocal(address))
        {
            return new Outcome(null, null, "No server answers at " + address + "; playing offline");
        }
        try
        {
            CreateOwnerOnly(serverDataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Outcome(null, null, "Cannot make the server's data folder " + serverDataDir + ": " + e.Message + "; playing offline");
        }
        using var start = await ServerStartLock.TakeAsync(serverDataDir, StartLockLimit, cancellation).ConfigureAwait(false);
        if (start is null)
        {
            return new Outcome(null, null, "Another copy of the game is still starting the server; playing offline");
        }
        // Taken before the server is found or started, so that server counts this copy from its first look.
        var held = TryLease(serverDataDir);
        if (held is null)
        {
            return new Outcome(null, null, "Cannot use the server's data folder " + serverDataDir + "; playing offline");
        }
        var outcome = await FindOrStartAsync(address, serverDataDir, idleStop ?? DefaultIdleStop, socialNetwork, held, cancellation).ConfigureAwait(false);
        if (outcome.Server is null)
        {
            held.Dispose();
        }
        return outcome;
    }

    private static async Task<Outcome> FindOrStartAsync(Uri address, string dataDir, TimeSpan idleStop, bool socialNetwork, IDisposable lease,
        CancellationToken cancellation)
    {
        var (running, folderHeld) = await BackgroundServer.AwaitHolderAsync(dataDir, HolderLimit, cancellation).ConfigureAwait(false);
        if (running is not null)
        {
            return new Outcome(running, lease, running == address
                ? "Using the server at " + address
                : "Using the server of this data folder at " + running + " (nothing answers at " + address + ")");
        }
        if (folderHeld)
        {
            return new Outcome(null, null, "Another server holds the data folder " + dataDir + " and does not answer; playing offline");
        }
        var started = await BackgroundServer.StartAsync(address, dataDir, idleStop, socialNetwork, cancellation).ConfigureAwait(false);
        return started.Server is null
            ? new Outcome(null, null, started.Message + "; playing offline")
            : new Outcome(started.Server, lease, started.Message);
    }

    private static IDisposable? TryLease(string dataDir)
    {
        try
        {
            return ClientLeases.Take(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void CreateOwnerOnly(string folder)
    {
        if (!OperatingSystem.IsWindows() && !Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Directory.CreateDirectory(folder);
    }
}
