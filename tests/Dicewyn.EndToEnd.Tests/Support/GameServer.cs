using Dicewyn.Testing;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.Support;

/// <summary>
/// The real built server (<c>dotnet Dicewyn.Server.dll</c>) on a free loopback port with a fresh data
/// folder, started once for every end-to-end test and stopped after them.
/// </summary>
public sealed class GameServer : IAsyncLifetime
{
    private const string ListeningPrefix = "Dicewyn server listening on ";
    private readonly TempDirectory data = new("dicewyn-e2e-server");
    private LaunchedProcess? process;

    /// <summary>The server's base address.</summary>
    public string Url { get; private set; } = "";

    /// <summary>Where the server keeps its data (the mail outbox among it).</summary>
    public string DataDir => data.Path;

    /// <inheritdoc />
    public async Task InitializeAsync()
    {
        Url = "http://127.0.0.1:" + FreePort.Next();
        var dll = Path.Combine(AppContext.BaseDirectory, "Dicewyn.Server.dll");
        process = LaunchedProcess.Start("dotnet", [dll, "--urls", Url, "--data-dir", data.Path], workingDirectory: AppContext.BaseDirectory);
        await process.WaitForLineAsync(line => line.StartsWith(ListeningPrefix, StringComparison.Ordinal), TimeSpan.FromSeconds(60));
    }

    /// <inheritdoc />
    public async Task DisposeAsync()
    {
        if (process is not null)
        {
            await process.StopAsync(TimeSpan.FromSeconds(15));
            process.Dispose();
        }
        data.Dispose();
    }
}
