/*
 * Kills a real server process while four guests write to it, then starts another on the same data
 * folder and compares. A writer records a write only once the server has answered it, so the
 * acknowledged dictionary is the least that must have survived. The SQLite file is checked
 * directly first, then the records are read through the new server.
 */
using System.Collections.Concurrent;
using Dicewyn.Launch;
using Dicewyn.Server.Tests.Support;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Dicewyn.Server.Tests.Storage;

public sealed class CrashRecoveryTests
{
    [Fact]
    public async Task A_server_killed_in_the_middle_of_writes_comes_back_consistent_with_every_acknowledged_write()
    {
        using var dataDir = new TempDirectory("dicewyn-crash");
        await using var server = await ServerProcess.StartAsync(dataDir.Path);
        var players = new List<TestPlayer>();
        for (var i = 0; i < 4; i++)
        {
            players.Add(await TestPlayer.GuestAsync(server.Url));
        }
        var acknowledged = new ConcurrentDictionary<(string Player, string Key), string>();
        using var stop = new CancellationTokenSource();
        var writers = players.Select(p => Task.Run(async () =>
        {
            for (var n = 0; !stop.IsCancellationRequested; n++)
            {
                // Forty keys are used in turn, so later writes replace earlier ones: n = 45 writes
                // "v45" to K5 and 45 to Counter. Four players give at most 160 entries, which
                // keeps the 100 awaited below in reach.
                var key = $"K{n % 40}";
                var value = $"v{n}";
                var outcome = await p.WriteAsync((key, value), ("Counter", n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                // An error ends this writer without recording the write. That is the usual way out
                // after the kill, and if every writer ends early the waiting loop below stops too.
                if (outcome.Error is not null)
                {
                    return;
                }
                acknowledged[(p.Id, key)] = value;
            }
        })).ToArray();

        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (acknowledged.Count < 100 && DateTime.UtcNow < deadline && !writers.All(w => w.IsCompleted))
        {
            await Task.Delay(10);
        }
        Assert.True(acknowledged.Count >= 100, "the writers stopped before the crash");
        // The kill comes before the cancellation, so the writers are still sending when the server
        // dies.
        server.Kill();
        await stop.CancelAsync();
        await Task.WhenAll(writers);
        var killedId = server.Process.Id;
        // The old server must be gone before its folder is opened again. The method's end disposes
        // it once more, so DisposeAsync has to bear a second call.
        await server.DisposeAsync();

        await using (var db = new SqliteConnection($"Data Source={Path.Combine(dataDir.Path, "dicewyn.db")};Pooling=False"))
        {
            await db.OpenAsync();
            await using var check = new SqliteCommand("PRAGMA integrity_check", db);
            Assert.Equal("ok", (string?)await check.ExecuteScalarAsync());
        }

        await using var restarted = await ServerProcess.StartAsync(dataDir.Path);
        Assert.NotEqual(killedId, restarted.Process.Id);
        using var reader = await TestPlayer.GuestAsync(restarted.Url);
        foreach (var player in players)
        {
            var data = (await reader.ReadAsync(player.Id)).Ok.Data;
            // A write is one transaction: either both of its keys are there or neither.
            foreach (var ((owner, key), value) in acknowledged.Where(a => a.Key.Player == player.Id))
            {
                Assert.True(data.ContainsKey(key), $"{key} of {owner} was acknowledged but is gone");
                // The stored number may be higher than the acknowledged one, since a write can be
                // committed without its answer arriving: K5 may hold "v85" after "v45" was
                // acknowledged. The slice drops the leading "v".
                var written = int.Parse(data[key].Value[1..], System.Globalization.CultureInfo.InvariantCulture);
                Assert.True(written >= int.Parse(value[1..], System.Globalization.CultureInfo.InvariantCulture));
            }
            // Counter travels with each key in one write, so it cannot be behind the highest
            // acknowledged number.
            Assert.True(int.Parse(data["Counter"].Value, System.Globalization.CultureInfo.InvariantCulture) >=
                acknowledged.Where(a => a.Key.Player == player.Id).Max(a => int.Parse(a.Value[1..], System.Globalization.CultureInfo.InvariantCulture)));
            player.Dispose();
        }
    }
}
