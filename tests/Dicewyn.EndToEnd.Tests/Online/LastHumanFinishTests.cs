using System.Globalization;
using Dicewyn.EndToEnd.Tests.Support;
using Dicewyn.Sim.Online;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.Online;

[Collection(GameServerCollection.Name)]
public sealed class LastHumanFinishTests(GameServer server)
{
    private const int Stake = 500;

    // Each client sees the other's events a frame late, so the finisher's finish and turn change reach
    // the other client in the frame in which its own copy of the finishing move lands: the bots that
    // play on must still play the same turns on both.
    [Fact]
    public void Bots_that_play_on_after_the_last_human_finished_play_the_same_turns_on_both_clients()
    {
        using var players = new Players(server);
        var clients = new[] { players.Guest(), players.Guest() };
        foreach (var client in clients)
        {
            client.Act("lag", "on");
        }
        var humansFinishedFirst = false;
        for (var round = 1; round <= 12 && !humansFinishedFirst; round++)
        {
            var label = "match " + round.ToString(CultureInfo.InvariantCulture);
            foreach (var client in clients)
            {
                client.Act("search", "Quick,4," + Stake.ToString(CultureInfo.InvariantCulture));
                players.Wait(() => client.Query("in-room") == "true" || client.Query("scene") == "GameScene", 60, label + ": a room for " + client.Name);
            }
            players.Wait(() => clients.All(c => c.Query("scene") == "GameScene"), 60, label + ": the match");
            Assert.Equal(clients[0].Query("room"), clients[1].Query("room"));
            foreach (var client in clients)
            {
                client.Act("auto-play", "ahead");
            }
            players.Wait(() => clients.All(c => c.Query("match-ended") == "true")
                || !clients[1].Query("hashes").StartsWith(clients[0].Query("hashes"), StringComparison.Ordinal)
                   && !clients[0].Query("hashes").StartsWith(clients[1].Query("hashes"), StringComparison.Ordinal),
                4 * 3600, label + ": the end");

            Assert.True(OnlineRun.EndDifference(clients, Stake) is null, label + ": " + OnlineRun.EndDifference(clients, Stake) + ": " + players.Describe());
            var order = clients[0].Query("finish-order").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            var bots = clients[0].Query("bots").Split(',');
            humansFinishedFirst |= order.Take(2).All(seat => bots[seat] == "0");
            foreach (var client in clients)
            {
                client.Act("auto-play", "off");
                client.Act("leave-match");
            }
            players.Wait(() => clients.All(c => c.Query("scene") == "MenuScene" && c.Query("in-room") != "true"), 60, label + ": back in the menu");
        }
        Assert.True(humansFinishedFirst, "no match had both humans finish while the bots still played");
    }
}
