/*
 * Tests player records on the shared server: who may read and write them, which limits a write
 * must keep, and what happens to concurrent writes. Where a write is refused for its limits or its
 * sender, the record is read back, because the answer alone does not show whether it left a trace.
 * Two tests use a plain HttpClient to send bodies and headers of their own making. Each test signs
 * in new guests, so no record is shared between tests.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Dicewyn.Game.Platform;
using Dicewyn.Server.Tests.Support;
using Xunit;

namespace Dicewyn.Server.Tests.Api;

[Collection(ApiCollection.Name)]
public sealed class RecordTests(SqliteServerFixture fixture)
{
    private string Url => fixture.Server.Url;

    [Fact]
    public async Task A_write_changes_only_the_keys_it_names_and_other_players_read_every_public_entry()
    {
        using var owner = await TestPlayer.GuestAsync(Url);
        // An empty value is stored as an entry; it does not remove the key.
        _ = (await owner.WriteAsync(("Coins", "5000"), ("PlayerName", "Ann"), ("Chats", ""))).Ok;
        _ = (await owner.WriteAsync(("Coins", "700"))).Ok;

        using var other = await TestPlayer.GuestAsync(Url);
        var data = (await other.ReadAsync(owner.Id)).Ok.Data;
        Assert.Equal(["Chats", "Coins", "PlayerName"], data.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("700", data["Coins"].Value);
        Assert.Equal("Ann", data["PlayerName"].Value);
        Assert.Equal("", data["Chats"].Value);
        Assert.All(data.Values, e => Assert.Equal(UserDataPermission.Public, e.Permission));
        // Coins was written again after PlayerName, so its own time stamp must not be older.
        Assert.True(data["Coins"].LastUpdated >= data["PlayerName"].LastUpdated);
        // InRange compares DateTime ticks without regard to Kind, so a stamp in local time would
        // fail wherever the offset exceeds five minutes.
        Assert.InRange(data["Coins"].LastUpdated, DateTime.UtcNow.AddMinutes(-5), DateTime.UtcNow.AddMinutes(5));
    }

    [Fact]
    public async Task Private_entries_are_read_only_by_their_owner()
    {
        using var owner = await TestPlayer.GuestAsync(Url);
        var secret = new Dictionary<string, string> { ["Hidden"] = "x" };
        _ = (await owner.Call((ok, err) => owner.Client.UpdateUserData(new(secret, UserDataPermission.Private), ok, err))).Ok;
        _ = (await owner.WriteAsync(("Shown", "y"))).Ok;

        // With null the player reads their own record, private entries included.
        Assert.Equal(UserDataPermission.Private, (await owner.ReadAsync(null)).Ok.Data["Hidden"].Permission);
        using var other = await TestPlayer.GuestAsync(Url);
        Assert.Equal(["Shown"], (await other.ReadAsync(owner.Id)).Ok.Data.Keys);
    }

    [Fact]
    public async Task Reading_an_unknown_player_says_so()
    {
        using var player = await TestPlayer.GuestAsync(Url);
        // The last two ids look like a path and an SQL fragment; both must be answered as plain
        // unknown ids.
        foreach (var id in new[] { "0000000000000000", "../../etc/passwd", "x' OR '1'='1" })
        {
            Assert.Equal(BackendErrorCodes.PlayerNotFound, (await player.ReadAsync(id)).Failed.Code);
        }
    }

    /// <summary>
    /// The size rows go just past their limits: 65 keys, a name of 65 characters, a value of 10,241
    /// bytes.
    /// </summary>
    public static TheoryData<string, int, int, string> BrokenLimits => new()
    {
        // key prefix, key count, value length, what the details name
        { "K", 65, 1, "keysPerWrite" },
        { "", 1, 1, "keyForm" },
        { "bad-key", 1, 1, "keyForm" },
        { "bad key", 1, 1, "keyForm" },
        { new string('k', 65), 1, 1, "keyForm" },
        { "Big", 1, 10 * 1024 + 1, "valueBytes" },
    };

    [Theory]
    [MemberData(nameof(BrokenLimits))]
    public async Task A_write_that_breaks_a_limit_changes_nothing_and_names_the_limit(string keyPrefix, int keys, int valueLength, string limit)
    {
        using var player = await TestPlayer.GuestAsync(Url);
        _ = (await player.WriteAsync(("Coins", "1"))).Ok;
        // A single key is the prefix itself, so that malformed names arrive unchanged; with
        // several, a number keeps them distinct (K0 to K64). A valid change of Coins goes last.
        var entries = Enumerable.Range(0, keys)
            .Select(i => (Key: keys == 1 ? keyPrefix : keyPrefix + i, Value: new string('v', valueLength)))
            .Append(("Coins", "2"))
            .ToArray();
        var error = (await player.WriteAsync(entries)).Failed;
        Assert.Equal(BackendErrorCodes.DataLimitExceeded, error.Code);
        Assert.Contains(limit, error.Details, StringComparison.Ordinal);
        // Neither the extra keys nor the new Coins value may be stored: a refused write is refused
        // as a whole.
        Assert.Equal(["Coins"], (await player.ReadAsync(null)).Ok.Data.Keys);
        Assert.Equal("1", (await player.ReadAsync(null)).Ok.Data["Coins"].Value);
    }

    [Fact]
    public async Task Limits_at_their_edge_pass_and_the_record_stops_at_300_keys_without_a_partial_write()
    {
        using var player = await TestPlayer.GuestAsync(Url);
        var longKey = new string('k', 64);
        // 64 characters and 10,240 bytes are the largest name and value that pass.
        _ = (await player.WriteAsync((longKey, new string('v', 10 * 1024)))).Ok;
        // Multi-byte characters count by their encoded size.
        Assert.Equal(BackendErrorCodes.DataLimitExceeded, (await player.WriteAsync(("Wide", new string('é', 5121)))).Failed.Code);

        for (var batch = 0; batch < 5; batch++)
        {
            // Four batches of 64 and one of 43 make 299 keys; with the long key already there the
            // record holds exactly 300.
            var entries = Enumerable.Range(0, batch < 4 ? 64 : 299 - 256).Select(i => ($"B{batch}_{i}", "v")).ToArray();
            _ = (await player.WriteAsync(entries)).Ok;
        }
        Assert.Equal(300, (await player.ReadAsync(null)).Ok.Data.Count);
        // New1 would be key 301. The second pair changes an existing key and would be allowed
        // alone, so it shows whether part of the write got through.
        var over = (await player.WriteAsync(("New1", "v"), (longKey, "changed"))).Failed;
        Assert.Contains("keysPerRecord", over.Details, StringComparison.Ordinal);
        var data = (await player.ReadAsync(null)).Ok.Data;
        Assert.Equal(300, data.Count);
        Assert.NotEqual("changed", data[longKey].Value);
        _ = (await player.WriteAsync((longKey, "rewriting an existing key still works"))).Ok;
    }

    [Fact]
    public async Task Bodies_over_64_KB_and_malformed_bodies_are_refused_with_the_error_shape()
    {
        using var player = await TestPlayer.GuestAsync(Url);
        string token;
        // The token is taken from a raw sign-in because the requests below set the Authorization
        // header themselves.
        using (var login = new HttpClient { BaseAddress = new Uri(Url) })
        {
            var answer = await login.PostAsync("/api/login/custom-id", new StringContent(
                $"{{\"customId\":\"{Guid.NewGuid()}\",\"createAccount\":true}}", Encoding.UTF8, "application/json"));
            token = System.Text.Json.JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("sessionToken").GetString()!;
        }
        using var http = new HttpClient { BaseAddress = new Uri(Url), Timeout = TimeSpan.FromSeconds(20) };
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);

        // The value alone is 66,560 bytes, already above 65,536.
        var big = $"{{\"data\":{{\"A\":\"{new string('v', 65 * 1024)}\"}}}}";
        // With 100-continue the server refuses on the headers alone, so it never has to cut a half-sent body short.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/data") { Content = new StringContent(big, Encoding.UTF8, "application/json") };
        request.Headers.ExpectContinue = true;
        var tooLarge = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, tooLarge.StatusCode);
        Assert.Contains("RequestTooLarge", await tooLarge.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        // In turn: cut-off JSON, an array instead of an object, a number where a string belongs,
        // and a bare null.
        foreach (var body in new[] { "{", "[]", "{\"data\":{\"A\":1}}", "null" })
        {
            var bad = await http.PostAsync("/api/data", new StringContent(body, Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
            Assert.Contains("\"code\":\"InvalidParams\"", await bad.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task The_writer_is_always_the_session_player_whatever_the_body_names()
    {
        using var victim = await TestPlayer.GuestAsync(Url);
        _ = (await victim.WriteAsync(("Coins", "100"))).Ok;
        using var attacker = await TestPlayer.GuestAsync(Url);
        // A player id in the body or the query does not pick the record.
        using var http = new HttpClient { BaseAddress = new Uri(Url) };
        var body = $"{{\"playerId\":\"{victim.Id}\",\"data\":{{\"Coins\":\"0\"}}}}";
        // This client sends no session, so neither id can stand in for one and the answer is 401.
        var response = await http.PostAsync($"/api/data?playerId={victim.Id}", new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        // Read back as another player, since the status alone would not show a changed record.
        Assert.Equal("100", (await attacker.ReadAsync(victim.Id)).Ok.Data["Coins"].Value);
        var post = await http.PostAsync($"/api/players/{victim.Id}/data", new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.NotEqual(HttpStatusCode.OK, post.StatusCode);
        Assert.Equal("100", (await attacker.ReadAsync(victim.Id)).Ok.Data["Coins"].Value);
    }

    [Fact]
    public async Task A_hundred_concurrent_writes_of_different_keys_of_one_record_lose_none()
    {
        using var player = await TestPlayer.GuestAsync(Url);
        // ToArray starts all the writes before the first is awaited.
        var writes = Enumerable.Range(0, 100).Select(i => player.WriteAsync(($"K{i}", $"v{i}"))).ToArray();
        var outcomes = await Task.WhenAll(writes);
        Assert.All(outcomes, o => Assert.Null(o.Error));
        var data = (await player.ReadAsync(null)).Ok.Data;
        // Writes that replaced the whole record from a stale copy would leave fewer than 100 keys.
        Assert.Equal(100, data.Count);
        Assert.All(Enumerable.Range(0, 100), i => Assert.Equal($"v{i}", data[$"K{i}"].Value));
    }
}
