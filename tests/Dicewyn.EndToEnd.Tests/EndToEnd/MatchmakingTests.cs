using Dicewyn.EndToEnd.Tests.Support;
using Dicewyn.Game.Core;
using Dicewyn.Sim.Online;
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

    // The lone player's room closes as it sends for the bots, but its messages are slow to reach the server,
    // which still lets a second player in: that player takes a seat on both clients, in the same place, and
    // the two play one match.
    [Theory]
    [InlineData(2, 2300)]
    [InlineData(4, 2400)]
    public void A_player_let_in_just_before_the_server_hears_the_room_closed_plays_the_same_match_in_the_same_seats(int seats, int stake)
    {
        using var players = new Players(server);
        using var link = new CuttableLink(new Uri(server.Url));
        var closer = players.Guest(roomLink: link.Url);
        var late = players.Guest();

        closer.Search(MyGameMode.Classic, seats, stake);
        players.Wait(() => closer.InRoom, 30, "the first room");
        link.HoldingSends = true;
        players.Wait(() => closer.Opponents[0] is { } id && id.Contains("_BOT", StringComparison.Ordinal), 20, "the first bot");
        late.Search(MyGameMode.Classic, seats, stake);
        players.Wait(() => late.InRoom, 30, "the second player in the room");
        link.HoldingSends = false;

        OnlineClient[] both = [closer, late];
        players.Wait(() => both.All(c => c.Scene == "GameScene"), 30, "both in the match");
        Assert.Equal(closer.Room?.Name, late.Room?.Name);
        Assert.Equal(seats, closer.SeatIds.Count);
        Assert.Equal(closer.SeatIds, late.SeatIds);
        foreach (var client in both)
        {
            client.AutoPlayAhead();
        }
        players.Wait(() => both.All(c => c.MatchEnded) || OnlineRun.Diverged(both), 4 * 3600, "the end");
        Assert.Null(OnlineRun.EndDifference(both, stake));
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
