/*
 * Checks what a server leaves on disk after accounts have been used. One test sends known secrets
 * through registration, sign-in, room token and recovery, then searches the raw database files and
 * the process output for them. The other registers two accounts with one password and reads their
 * stored hashes with SQL. Each test starts its own server, so the data directory holds only that
 * test's accounts.
 */
using System.Net.Http.Json;
using System.Text;
using Dicewyn.Game.Platform;
using Dicewyn.Launch;
using Dicewyn.Protocol.Backend;
using Dicewyn.Server.Tests.Support;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Dicewyn.Server.Tests.Security;

public sealed class SecretsAtRestTests
{
    [Fact]
    public async Task Neither_the_database_nor_the_log_holds_a_password_session_token_room_token_or_reset_link()
    {
        await using var server = await ServerProcess.StartAsync();
        // An unusual text, so that a match in the files or the log can hardly be chance.
        const string password = "Unique-Pa55word-4711";
        var email = $"s{Guid.NewGuid():N}@example.com";

        using var http = new HttpClient { BaseAddress = new Uri(server.Url), Timeout = TimeSpan.FromSeconds(20) };
        var registered = await (await http.PostAsJsonAsync(BackendRoutes.Register, new RegisterMessage(email, password), BackendJson.Options))
            .Content.ReadFromJsonAsync<LoginAnswer>(BackendJson.Options);
        var login = await (await http.PostAsJsonAsync(BackendRoutes.LoginEmail, new EmailLoginMessage(email, password), BackendJson.Options))
            .Content.ReadFromJsonAsync<LoginAnswer>(BackendJson.Options);
        using var player = new TestPlayer(server.Url);
        _ = (await player.Call<LoginResult>((ok, err) => player.Client.LoginWithEmailAddress(new(email, password), ok, err))).Ok;
        var roomToken = (await player.Call<RoomTokenResult>((ok, err) => player.Client.GetRoomToken(new("dicewyn-rooms"), ok, err))).Ok.Token;
        _ = (await player.Call((ok, err) => player.Client.SendAccountRecoveryEmail(new(email), ok, err))).Ok;
        var resetToken = new Uri(Outbox.LinkFor(server.DataDir, email)).Query["?token=".Length..];

        // The middle part of the room token is searched for on its own as well, so storing a piece
        // of the token is caught like storing the whole.
        string[] secrets = [password, registered!.SessionToken, login!.SessionToken, roomToken, roomToken.Split('.')[1], resetToken];
        // The pattern also takes in SQLite's side files such as the write-ahead log, where recent
        // rows may stand before they reach the main file.
        var files = Directory.GetFiles(server.DataDir, "dicewyn.db*");
        // Without this, a wrong directory or name would leave the loop nothing to check and the
        // test would pass.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var bytes = await File.ReadAllBytesAsync(file);
            foreach (var secret in secrets)
            {
                // Compares bytes, not rows, so a secret is found in any table or leftover page,
                // but only if it stands there as plain UTF-8.
                Assert.True(bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(secret)) < 0, $"{Path.GetFileName(file)} holds a secret in the clear");
            }
        }
        foreach (var line in server.Process.Output)
        {
            Assert.DoesNotContain(secrets, s => line.Contains(s, StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task Passwords_are_stored_as_argon2id_with_the_agreed_cost_and_a_salt_of_their_own()
    {
        await using var server = await ServerProcess.StartAsync();
        // Both accounts use the same password; only then do different hashes prove a salt for
        // each.
        foreach (var n in new[] { 1, 2 })
        {
            using var player = new TestPlayer(server.Url);
            _ = (await player.Call<RegisterUserResult>((ok, err) => player.Client.RegisterUser(new($"same{n}@example.com", "same-password"), ok, err))).Ok;
        }
        // The server is still running, so the file is opened read-only, and without pooling the
        // handle closes together with the connection.
        await using var db = new SqliteConnection($"Data Source={Path.Combine(server.DataDir, "dicewyn.db")};Mode=ReadOnly;Pooling=False");
        await db.OpenAsync();
        await using var command = new SqliteCommand("SELECT password_hash FROM accounts WHERE email LIKE 'same%' ORDER BY email", db);
        var hashes = new List<string>();
        await using (var reader = await command.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
            {
                hashes.Add(reader.GetString(0));
            }
        }
        Assert.Equal(2, hashes.Count);
        Assert.All(hashes, h => Assert.StartsWith("$argon2id$v=19$m=19456,t=2,p=1$", h, StringComparison.Ordinal));
        // Splitting at the dollar sign gives an empty first piece, then the algorithm, the
        // version, the cost, the salt at index 4 and the hash at index 5.
        Assert.NotEqual(hashes[0].Split('$')[4], hashes[1].Split('$')[4]);
        Assert.NotEqual(hashes[0], hashes[1]);
    }
}
