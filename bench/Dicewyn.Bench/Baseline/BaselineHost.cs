using System.Globalization;
using Dicewyn.Launch;

namespace Dicewyn.Bench.Baseline;

/// <summary>
/// Starts the bare baseline server the first time a scenario asks for it, on the same cores as the game
/// server, so that both are measured on equal terms within the same run.
/// </summary>
public sealed class BaselineHost(string? serverCores) : IAsyncDisposable
{
    private readonly SemaphoreSlim gate = new(1, 1);
    private LaunchedProcess? process;
    private Uri? url;

    /// <summary>The cores the harness gave the game server (a taskset list), or null where it did not pin it.</summary>
    public string? ServerCores => serverCores;

    public async Task<Uri> UrlAsync()
    {
        await gate.WaitAsync();
        try
        {
            if (url is not null)
            {
                return url;
            }

            var port = FreePort.Next();
            List<string> args = [Path.Combine(AppContext.BaseDirectory, "Dicewyn.Bench.dll"), "baseline-server", "--port", port.ToString(CultureInfo.InvariantCulture)];
            var command = "dotnet";
            if (serverCores is not null)
            {
                args.InsertRange(0, ["-c", serverCores, "dotnet"]);
                command = "taskset";
            }

            process = LaunchedProcess.Start(command, args, workingDirectory: AppContext.BaseDirectory, keepStdinOpen: true);
            await process.WaitForLineAsync(l => l.StartsWith(BaselineServerScenario.ReadyLine, StringComparison.Ordinal), TimeSpan.FromSeconds(60));
            // As many sockets as the game server may hold (taskset hands its pid on to dotnet).
            Scenarios.Realtime.LocalServer.RaiseOpenFiles(process.Id, 65536);
            url = new Uri($"http://127.0.0.1:{port}");
            Console.WriteLine($"baseline: bare Kestrel at {url}" + (serverCores is null ? string.Empty : $" on cores {serverCores}"));
            return url;
        }
        finally
        {
            gate.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (process is not null)
        {
            process.CloseInput();
            await process.StopAsync(TimeSpan.FromSeconds(10));
            process.Dispose();
        }

        gate.Dispose();
    }
}
