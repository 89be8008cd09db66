/*
 * Kills one of two clustered server nodes during play and checks both sides of the loss. All four
 * players sign in at the surviving node, but one pair has its room link pointed at the node that
 * dies. That pair must land on the login scene with its stored preferences intact, while the other
 * pair plays its match to an agreed end. Start brings each pair into a common room before anything
 * is killed.
 */
using System.Diagnostics;
using System.Globalization;
using Dicewyn.EndToEnd.Tests.Support;
using Dicewyn.Game.Core;
using Dicewyn.Launch;
using Dicewyn.Sim.Online;
using Dicewyn.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Dicewyn.EndToEnd.Tests.Online;

public sealed class NodeLossTests(ITestOutputHelper output)
{
    /// <summary>
    /// Both nodes must be given the same Redis endpoint, key file and cluster id, since players
    /// sign in at one and play their rooms on the other. Ports are left to the system so the two
    /// can share a machine.
    /// </summary>
    private static Task<ServerProcess> StartNodeAsync(RedisInstance redis, string keyFile, string clusterId) =>
        ServerProcess.StartAsync(extraArguments:
        [
            "--cluster", "redis", "--redis", redis.Endpoint,
            "--silo-port", ServerProcess.AnyFreePort,
            "--gateway-port", ServerProcess.AnyFreePort,
            "--token-key-file", keyFile,
            "--cluster-id", clusterId,
            "--address-burst", "1000",
        ]);

    // What a player keeps on the device whatever happens to the server (the login type is forgotten by every
    // start of the login scene, as it always is).
    private static readonly string[] KeptPrefs = ["Coins", "GamesPlayed", "WelcomeBonus", StaticStrings.FriendsRequestesKey];

    // Every player signs in at the node that stays; the rooms of one match are on the node that is killed.
    [RequiresToolFact("redis-server")]
    public async Task A_node_killed_mid_match_sends_its_players_down_the_connection_lost_path_and_the_other_nodes_match_ends()
    {
        using var redis = await RedisInstance.StartAsync();
        using var keys = new TempDirectory("dicewyn-key");
        var keyFile = Path.Combine(keys.Path, "token.key");
        var clusterId = "e2e-" + Guid.NewGuid().ToString("N")[..8];
        await using var stays = await StartNodeAsync(redis, keyFile, clusterId);
        await using var dies = await StartNodeAsync(redis, keyFile, clusterId);

        using var players = new Players(new Uri(stays.Url));
        var dying = new[] { players.Guest(roomLink: new Uri(dies.Url)), players.Guest(roomLink: new Uri(dies.Url)) };
        var living = new[] { players.Guest(), players.Guest() };
        // The stake given here for the living pair, 1000, must match the one passed to
        // EndDifference at the end.
        Start(players, dying, 500);
        Start(players, living, 1000);
        players.Wait(() => dying.Concat(living).All(c => c.Hashes.Count >= 6), 600, "both matches under way");
        foreach (var client in dying)
        {
            // Puts a known value under this key, so that losing it on the way to the login scene
            // would show in the comparison.
            client.SetPref(StaticStrings.FriendsRequestesKey, 1);
        }
        // The inner ToArray matters: Select is lazy, and without it the values would be read only
        // after the kill and compared with themselves.
        var prefsBefore = dying.Select(c => KeptPrefs.Select(c.Pref).ToArray()).ToArray();

        var watch = Stopwatch.StartNew();
        dies.Kill();
        players.WaitReal(() => dying.All(c => c.Scene == "LoginSplash"), TimeSpan.FromSeconds(60), "the connection-lost path on the killed node's players");
        output.WriteLine("connection-lost path taken after " + watch.Elapsed.TotalSeconds.ToString("F2", CultureInfo.InvariantCulture) + " s (real time)");
        for (var i = 0; i < dying.Length; i++)
        {
            Assert.Equal(prefsBefore[i], KeptPrefs.Select(dying[i].Pref).ToArray());
        }

        // The lost clients leave the group before the long wait, so only the living pair is still
        // run by it.
        foreach (var client in dying)
        {
            players.Group.Remove(client);
        }
        // Divergence ends the wait early, and EndDifference then supplies the reason for the
        // failure.
        players.Wait(() => living.All(c => c.MatchEnded) || OnlineRun.Diverged(living), 4 * 3600, "the end of the match on the node that stays");
        var difference = OnlineRun.EndDifference(living, 1000);
        Assert.True(difference is null, difference + ": " + players.Describe());
    }

    /// <summary>
    /// Clients search one after another, each waiting for its room before the next begins, so that
    /// the second can find the first's room. The scene is accepted as well because the match may
    /// already have started. Automatic play starts only once both are in the game scene and share a
    /// room name.
    /// </summary>
    private static void Start(Players players, OnlineClient[] clients, int stake)
    {
        foreach (var client in clients)
        {
            client.Search(MyGameMode.Quick, 4, stake);
            players.Wait(() => client.InRoom || client.Scene == "GameScene", 60, "a room for " + client.Name);
        }
        players.Wait(() => clients.All(c => c.Scene == "GameScene"), 60, "the match at stake " + stake.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(clients[0].Room?.Name, clients[1].Room?.Name);
        foreach (var client in clients)
        {
            client.AutoPlayAhead();
        }
    }
}
