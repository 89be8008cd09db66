using Dicewyn.EndToEnd.Tests.Support;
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

        a.Act("search", "Master,2,2000");
        players.Wait(() => a.Query("in-room") == "true", 30, "the first room");
        b.Act("search", "Master,2,1000");
        players.Wait(() => b.Query("in-room") == "true", 30, "a room at another stake");
        c.Act("search", "Master,4,2000");
        players.Wait(() => c.Query("in-room") == "true", 30, "a room of another size");
        d.Act("search", "Master,2,2000");
        players.Wait(() => d.Query("in-room") == "true", 30, "the matching room");

        Assert.Equal(a.Query("room"), d.Query("room"));
        Assert.Equal(3, new[] { a, b, c }.Select(x => x.Query("room")).Distinct(StringComparer.Ordinal).Count());
        players.Wait(() => a.Query("opponents").StartsWith(d.Query("playfab-id"), StringComparison.Ordinal)
            && d.Query("opponents").StartsWith(a.Query("playfab-id"), StringComparison.Ordinal), 10, "each to know the other");
        players.Wait(() => a.Query("scene") == "GameScene" && d.Query("scene") == "GameScene", 10, "both in the match");
        foreach (var client in new[] { a, b, c, d })
        {
            client.Act("leave-match");
        }
    }

    [Fact]
    public void A_lone_client_gets_a_bot_after_five_seconds_and_its_match_three_seconds_after_the_bot()
    {
        using var players = new Players(server);
        var alone = players.Guest();
        alone.Act("search", "Quick,2,500");
        players.Wait(() => alone.Query("in-room") == "true", 30, "a room");
        var joined = players.Group.Now;

        players.Wait(() => alone.Query("opponents").StartsWith("_BOT0", StringComparison.Ordinal), 20, "the bot");
        var botAt = players.Group.Now - joined;
        players.Wait(() => alone.Query("scene") == "GameScene", 10, "the match");
        var startAt = players.Group.Now - joined;

        // 5 s of waiting, 3 s until bots come, then slot 0 within 0.9 s; the match 3 s after that.
        const double frame = 0.06;
        Assert.InRange(botAt, 8.0, 8.9 + frame);
        Assert.InRange(startAt - botAt, 3.0 - frame, 3.0 + frame);
        Assert.Equal("false", alone.Query("room-open"));
        alone.Act("leave-match");
    }
}
