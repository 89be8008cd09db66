using Dicewyn.EndToEnd.Tests.Support;
using Dicewyn.Game.Core;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.EndToEnd;

[Collection(GameServerCollection.Name)]
public sealed class MatchmakingTests(GameServer server)
{
    [Fact]
    public void Clients_meet_only_when_mode_size_and_stake_all_agree()
    {
        using var players = new Players(server);
        var a = players.Guest();
        var b = players.Guest();
        var c = players.Guest();
        var d = players.Guest();

        a.Search(MyGameMode.Master, 2, 2000);
        players.Wait(() => a.InRoom, 30, "the first room");
        b.Search(MyGameMode.Master, 2, 1000);
        players.Wait(() => b.InRoom, 30, "a room at another stake");
        c.Search(MyGameMode.Master, 4, 2000);
        players.Wait(() => c.InRoom, 30, "a room of another size");
        d.Search(MyGameMode.Master, 2, 2000);
        players.Wait(() => d.InRoom, 30, "the matching room");

        Assert.Equal(a.Room?.Name, d.Room?.Name);
        Assert.Equal(3, new[] { a, b, c }.Select(x => x.Room?.Name).Distinct(StringComparer.Ordinal).Count());
        players.Wait(() => a.Opponents[0] == d.PlayFabId
            && d.Opponents[0] == a.PlayFabId, 10, "each to know the other");
        players.Wait(() => a.Scene == "GameScene" && d.Scene == "GameScene", 10, "both in the match");
        foreach (var client in new[] { a, b, c, d })
        {
            client.LeaveMatch();
        }
    }

    [Fact]
    public void A_lone_client_gets_a_bot_after_five_seconds_and_its_match_three_seconds_after_the_bot()
    {
        using var players = new Players(server);
        var alone = players.Guest();
        alone.Search(MyGameMode.Quick, 2, 500);
        players.Wait(() => alone.InRoom, 30, "a room");
        var joined = players.Group.Now;

        players.Wait(() => alone.Opponents[0]?.StartsWith("_BOT0", StringComparison.Ordinal) == true, 20, "the bot");
        var botAt = players.Group.Now - joined;
        players.Wait(() => alone.Scene == "GameScene", 10, "the match");
        var startAt = players.Group.Now - joined;

        // 5 s of waiting, 3 s until bots come, then slot 0 within 0.9 s; the match 3 s after that.
        const double frame = 0.06;
        Assert.InRange(botAt, 8.0, 8.9 + frame);
        Assert.InRange(startAt - botAt, 3.0 - frame, 3.0 + frame);
        Assert.False(alone.Room?.IsOpen);
        alone.LeaveMatch();
    }
}
