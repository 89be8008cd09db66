using System.Globalization;
using Dicewyn.EndToEnd.Tests.Support;
using Dicewyn.Game.Core;
using Dicewyn.Sim.Online;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.Online;

[Collection(GameServerCollection.Name)]
public sealed class LastHumanFinishTests(GameServer server)
{
    private const int Stake = 500;

    // Each client sees the other's events a frame late, so the finisher's finish and turn change reach
    // the other client in the frame in which its own copy of the finishing move lands, and a client
    // last in play hears of a bot's finish before its own copy of the bot has landed. The bots that
    // play on must still play the same turns and take the same places on both.
    [Fact]
    public void Bots_that_play_on_after_the_last_human_finished_play_the_same_turns_on_both_clients()
    {
        using var players = new Players(server);
        var clients = new[] { players.Guest(), players.Guest() };
        foreach (var client in clients)
        {
            client.Lagged = true;
        }
        var humansFinishedFirst = false;
        var humanBeforeBot = false;
        for (var round = 1; round <= 10 && !humansFinishedFirst; round++)
        {
            var label = "match " + round.ToString(CultureInfo.InvariantCulture);
            foreach (var client in clients)
            {
                client.Search(MyGameMode.Quick, 4, Stake);
                players.Wait(() => client.InRoom || client.Scene == "GameScene", 60, label + ": a room for " + client.Name);
            }
            players.Wait(() => clients.All(c => c.Scene == "GameScene"), 60, label + ": the match");
            Assert.Equal(clients[0].Room?.Name, clients[1].Room?.Name);
            foreach (var client in clients)
            {
                client.AutoPlayAhead();
            }
            players.Wait(() => clients.All(c => c.MatchEnded) || OnlineRun.Diverged(clients), 4 * 3600, label + ": the end");

            var difference = OnlineRun.EndDifference(clients, Stake);
            Assert.True(difference is null, label + ": " + difference + ": " + players.Describe());
            var bots = clients[0].SeatBots;
            var order = clients[0].FinishOrder;
            humansFinishedFirst = order.Take(2).All(seat => !bots[seat]);
            humanBeforeBot |= !bots[order[0]] || !bots[order[1]];
            foreach (var client in clients)
            {
                client.AutoPlay = false;
                client.LeaveMatch();
            }
            players.Wait(() => clients.All(c => c.Scene == "MenuScene" && !c.InRoom), 60, label + ": back in the menu");
        }
        // Both humans ahead of both bots is the case that was seen to go wrong; a human finishing
        // ahead of a bot that plays on already takes the finishing paths above.
        Assert.True(humanBeforeBot, "no match had a human finish while a bot still played");
    }
}
