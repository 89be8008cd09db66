namespace Dicewyn.Online;

/// <summary>
/// Decides where the program plays online: the server at --server when it answers; else, for a local
/// address, a server started inside this process; else nowhere (the guest login then goes offline).
/// </summary>
public static class OnlineStartup
{
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(2);

    /// <summary>The outcome: the address to use (or none) and the server this process runs (or none).</summary>
    public sealed record Outcome(Uri? Server, EmbeddedServer? Embedded, string Message);

    /// <summary>Finds or starts the server.</summary>
    /// <param name="address">The --server address.</param>
    /// <param name="offline">--offline: no server at all.</param>
    /// <param name="serverDataDir">Where an embedded server keeps its data.</param>
    /// <param name="socialNetwork">An embedded server runs the local social network.</param>
    public static async Task<Outcome> ResolveAsync(Uri address, bool offline, string serverDataDir, bool socialNetwork = false, CancellationToken cancellation = default)
    {
        if (offline)
        {
            return new Outcome(null, null, "Playing offline");
        }
        if (await ServerAddress.AnswersAsync(address, ProbeTimeout, cancellation).ConfigureAwait(false))
        {
            return new Outcome(address, null, "Using the server at " + address);
        }
        if (!ServerAddress.IsLocal(address))
        {
            return new Outcome(null, null, "No server answers at " + address + "; playing offline");
        }
        try
        {
            var embedded = await EmbeddedServer.StartAsync(address, serverDataDir, socialNetwork, cancellation).ConfigureAwait(false);
            return new Outcome(address, embedded, "Started the server at " + address);
        }
        catch (IOException)
        {
            // Another copy may have taken the port a moment ago; use its server if it answers.
            if (await ServerAddress.AnswersAsync(address, ProbeTimeout, cancellation).ConfigureAwait(false))
            {
                return new Outcome(address, null, "Using the server at " + address);
            }
            return new Outcome(null, null, "Could not start a server at " + address + "; playing offline");
        }
    }
}
