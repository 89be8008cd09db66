using System.Globalization;
using Dicewyn.EndToEnd.Tests.Support;
using Dicewyn.Game.Core;
using Dicewyn.Sim.Online;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.EndToEnd;

[Collection(GameServerCollection.Name)]
public sealed class OnlineMatchTests(GameServer server)
{
    [Theory]
    [InlineData(2, 2, "Classic")]
    [InlineData(4, 2, "Quick")]
    public void Whole_matches_end_with_equal_boards_on_every_client_after_every_event(int seats, int humans, string mode)
    {
        var output = new StringWriter(CultureInfo.InvariantCulture);
        var options = new OnlineRunOptions(new Uri(server.Url), seats, humans, Matches: 1, LogFolder: null, mode, Stake: 500, Seed: seats);

        var summary = new OnlineRun(options, output).Execute();

        Assert.True(summary == new OnlineRun.Summary(1, 1, 0, 0), summary + "\n" + output);
    }

    [Fact]
    public async Task An_opponent_who_leaves_hands_the_first_prize_to_the_one_who_stays_and_the_record_mirrors_the_coins()
    {
        using var players = new Players(server);
        var stays = players.Guest();
        var leaves = players.Guest();
        var before = stays.Coins;

        stays.Search(MyGameMode.Classic, 2, 1000);
        players.Wait(() => stays.InRoom, 30, "a room");
        leaves.Search(MyGameMode.Classic, 2, 1000);
        players.Wait(() => stays.Scene == "GameScene" && leaves.Scene == "GameScene", 30, "the match");
        players.Wait(() => stays.Coins == before - 1000, 10, "the stake");
        stays.AutoPlay = true;
        leaves.AutoPlay = true;
        players.Group.RunFor(30);
        Assert.False(stays.MatchEnded);

        leaves.LeaveMatch();
        players.Wait(() => stays.MatchEnded, 10, "the finish window of the one who stays");

        Assert.Equal(before - 1000 + 2000, stays.Coins);
        Assert.Equal(0, stays.FinishPlace(stays.PlayFabId));
        players.Group.RunFor(1);
        using var reader = await RecordReader.SignInAsync(server);
        Assert.Equal(stays.Coins.ToString(CultureInfo.InvariantCulture), (await reader.ReadAsync(stays.PlayFabId))["Coins"]);
        stays.LeaveMatch();
    }
}
