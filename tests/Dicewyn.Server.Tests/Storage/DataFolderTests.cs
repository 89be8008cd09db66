/*
 * Checks how the server guards and upgrades its data folder: file modes, custom ids kept out of
 * the database in plain form, sign-in on an old schema, and the refusal of a folder that is open
 * to others or already in use. The tests start real server processes and then inspect the files,
 * or open a store on the same database. Refusals go through RunToExitAsync, which expects the
 * server to stop by itself.
 */
using Dicewyn.Launch;
using Dicewyn.Server.Storage;
using Dicewyn.Server.Tests.Security;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Dicewyn.Server.Tests.Storage;

/// <summary>
/// Lets the calls on Unix file modes pass the platform analyzer; it has no effect at run time.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderTests
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public async Task Every_data_file_is_owner_only_and_the_custom_id_is_stored_only_as_a_hash()
    {
        await using var server = await ServerProcess.StartAsync();
        using var client = new HostileClient(server.Url);
        var customId = "device-" + Guid.NewGuid().ToString("N");
        await client.GuestAsync(customId);
        // Registration and recovery run before the folder is scanned, so that any file they lead
        // to is checked as well.
        await client.PostAsync(Dicewyn.Protocol.Backend.BackendRoutes.Register, new Dicewyn.Protocol.Backend.RegisterMessage($"o{Guid.NewGuid():N}@example.com", "secret1"));
        await client.PostAsync(Dicewyn.Protocol.Backend.BackendRoutes.Recovery, new Dicewyn.Protocol.Backend.RecoveryMessage("nobody@example.com"));
        var id = (await client.GuestAsync(customId)).PlayerId;
        Assert.Equal(16, id.Length);

        foreach (var file in Directory.GetFiles(server.DataDir, "*", SearchOption.AllDirectories))
        {
            // The mode must be equal, not merely include the owner's bits, so one extra bit for
            // the group or others fails.
            Assert.True(File.GetUnixFileMode(file) == OwnerOnly, $"{Path.GetFileName(file)} is {File.GetUnixFileMode(file)}");
        }
        // The pattern also takes in the files SQLite keeps beside the database, such as the
        // write-ahead log, where recent writes may still lie.
        var bytes = string.Concat(Directory.GetFiles(server.DataDir, "dicewyn.db*").Select(f =>
        {
            // The server is still running with the database open, so the file has to be shared for
            // both reading and writing.
            using var stream = new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // Latin1 turns each byte into one character, so binary pages decode without loss and
            // the ASCII id would be found if it were there.
            using var reader = new StreamReader(stream, System.Text.Encoding.Latin1);
            return reader.ReadToEnd();
        }));
        Assert.DoesNotContain(customId, bytes, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_guest_made_before_custom_ids_were_hashed_still_signs_in()
    {
        using var dir = new TempDirectory("dicewyn-old");
        var db = Path.Combine(dir.Path, "dicewyn.db");
        await using (var old = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            await old.OpenAsync();
            await using var command = old.CreateCommand();
            // Builds a database at version 1 from the first migration step alone, so the server
            // has to apply the later steps to accounts that already exist. BB and CC have
            // addresses that differ only in case.
            command.CommandText = Migrations.Steps[0] + """
                CREATE TABLE schema_version (version BIGINT NOT NULL); INSERT INTO schema_version VALUES (1);
                INSERT INTO accounts (id, custom_id, email, created_at) VALUES ('00000000000000AA', 'old-device', NULL, 1);
                INSERT INTO accounts (id, custom_id, email, created_at) VALUES ('00000000000000BB', NULL, 'Old@Example.com', 2);
                INSERT INTO accounts (id, custom_id, email, created_at) VALUES ('00000000000000CC', NULL, 'old@example.com', 3);
                """;
            await command.ExecuteNonQueryAsync();
        }
        await using var server = await ServerProcess.StartAsync(dir.Path);
        using var client = new HostileClient(server.Url);
        Assert.Equal("00000000000000AA", (await client.GuestAsync("old-device")).PlayerId);
        var store = new SqliteBackendStore(db);
        // A spelling that equals neither address finds BB, the earlier account, while the exact
        // spelling of CC still finds CC.
        Assert.Equal("00000000000000BB", (await store.FindByEmailAsync("OLD@example.com"))!.Id);
        Assert.Equal("00000000000000CC", (await store.FindByEmailAsync("old@example.com"))!.Id);
        // The plain custom id is gone from the account, although "old-device" has just signed in
        // to it.
        Assert.Null((await store.GetAccountAsync("00000000000000AA"))!.CustomId);
        store.Dispose();
    }

    [Fact]
    public async Task A_folder_others_may_read_and_a_folder_another_server_holds_are_refused_with_what_to_do()
    {
        using var open = new TempDirectory("dicewyn-open");
        // The bits are added to the present mode, so the owner's access stays whole and only the
        // group's and others' access can cause the refusal.
        File.SetUnixFileMode(open.Path, File.GetUnixFileMode(open.Path) | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        var refused = await RunToExitAsync(open.Path);
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains(refused.Output, l => l.Contains("chmod 700", StringComparison.Ordinal));

        await using var first = await ServerProcess.StartAsync();
        var second = await RunToExitAsync(first.DataDir);
        Assert.Equal(2, second.ExitCode);
        Assert.Contains(second.Output, l => l.Contains("Another server already uses the data folder", StringComparison.Ordinal));
        // The second server's refusal must leave the first one running.
        Assert.False(first.Process.HasExited);
    }

    /// <summary>
    /// Runs a server on the folder until it exits and returns its exit code and output. It suits
    /// only starts that are meant to fail: a server that keeps running makes the wait throw after
    /// 60 seconds.
    /// </summary>
    private static async Task<(int ExitCode, IReadOnlyList<string> Output)> RunToExitAsync(string dataDir)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Dicewyn.Server.dll");
        using var process = LaunchedProcess.Start("dotnet", [dll, "--urls", $"http://127.0.0.1:{FreePort.Next()}", "--data-dir", dataDir]);
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(limit.Token);
        await Task.Delay(200);
        return (process.ExitCode, process.Output);
    }
}
