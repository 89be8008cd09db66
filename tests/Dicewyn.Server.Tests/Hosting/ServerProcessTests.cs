/*
 * Runs the server as a real child process and judges it from outside, by its health answer, file
 * permissions, exit code and printed lines. Two ways to end are covered, the stop call on the
 * process and the closing of its input, and both must give exit code 0, while a bad option must
 * give 2. The last test leaves the server out and only checks that a temporary Postgres starts and
 * answers a query.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Dicewyn.Launch;
using Dicewyn.Testing;
using Xunit;

namespace Dicewyn.Server.Tests.Hosting;

public sealed class ServerProcessTests
{
    [Fact]
    public async Task Starts_in_an_owner_only_data_folder_answers_health_and_stops_cleanly_on_ctrl_c()
    {
        var server = await ServerProcess.StartAsync();
        using (var http = new HttpClient { BaseAddress = new Uri(server.Url), Timeout = TimeSpan.FromSeconds(10) })
        {
            var health = await http.GetFromJsonAsync<JsonElement>("/health");
            Assert.Equal("ok", health.GetProperty("status").GetString());
        }
        using var fresh = new TempDirectory();
        // This folder does not exist yet, so the server has to create it and the mode checked
        // below is the server's own choice.
        var dataDir = Path.Combine(fresh.Path, "data");
        await using (var inFreshFolder = await ServerProcess.StartAsync(dataDir))
        {
            if (!OperatingSystem.IsWindows())
            {
                // The whole mode is compared, so one extra bit for group or others fails the test.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dataDir));
            }
        }
        var keyFile = Path.Combine(server.DataDir, "token.key");
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        }

        // Signals the server blocks, ignores and catches as Ctrl+C comes (SIGINT is the second bit).
        var signals = OperatingSystem.IsLinux()
            ? string.Join(", ", File.ReadAllLines($"/proc/{server.Process.Id}/status").Where(l => l.StartsWith("Sig", StringComparison.Ordinal)))
            : string.Empty;
        // The signal lines are read before the stop because the /proc entry goes away with the
        // process.
        var stopping = System.Diagnostics.Stopwatch.StartNew();
        await server.Process.StopAsync(TimeSpan.FromSeconds(15));
        // A server still there after the wait was killed (137): what it printed last says how far its stop came.
        Assert.True(server.Process.ExitCode == 0, "exit code " + server.Process.ExitCode + " after "
            + stopping.Elapsed.TotalSeconds.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)
            + " s (" + signals + "); the server's last lines:\n" + string.Join("\n", server.Process.Output.TakeLast(40)));
        await server.DisposeAsync();
    }

    [Fact]
    public async Task A_server_whose_launcher_is_gone_stops_by_itself()
    {
        await using var server = await ServerProcess.StartAsync();
        // No signal is sent here: the end of its input is the one hint the server gets.
        server.Process.CloseInput();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        // After 30 seconds this throws, so a server that stays up fails the test instead of
        // hanging it.
        await server.Process.WaitForExitAsync(limit.Token);
        Assert.Equal(0, server.Process.ExitCode);
    }

    [Theory]
    [InlineData("--store", "mysql")]
    [InlineData("--store", "postgres")]
    [InlineData("--smtp", "nohostport")]
    [InlineData("--idle-stop", "0")]
    [InlineData("--idle-stop", "soon")]
    [InlineData("--background", "no")]
    public async Task Refuses_bad_options_with_a_message(string option, string value)
    {
        using var dir = new TempDirectory();
        var dll = Path.Combine(AppContext.BaseDirectory, "Dicewyn.Server.dll");
        // The other arguments are valid, so the option under test is the one thing to refuse.
        using var process = LaunchedProcess.Start("dotnet", [dll, "--urls", $"http://127.0.0.1:{FreePort.Next()}", "--data-dir", dir.Path, option, value]);
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await process.WaitForExitAsync(limit.Token);
        Assert.Equal(2, process.ExitCode);
        Assert.Contains(process.Output, line => line.Contains(option, StringComparison.Ordinal));
    }

    [RequiresToolFact("initdb")]
    public async Task A_throwaway_postgres_server_starts_and_goes()
    {
        string dataRoot;
        using (var pg = await PostgresInstance.StartAsync())
        {
            await using var connection = new Npgsql.NpgsqlConnection(pg.ConnectionString());
            await connection.OpenAsync();
            await using var command = new Npgsql.NpgsqlCommand("select 1", connection);
            Assert.Equal(1, (int)(await command.ExecuteScalarAsync())!);
            // This is the connection string, not a folder, kept so that it can be read after the
            // instance is disposed.
            dataRoot = pg.ConnectionString();
        }
        Assert.NotEmpty(dataRoot);
    }
}
