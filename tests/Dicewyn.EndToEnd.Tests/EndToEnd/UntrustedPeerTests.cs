using Dicewyn.EndToEnd.Tests.Support;
using Dicewyn.Game.Platform;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.EndToEnd;

[Collection(GameServerCollection.Name)]
public sealed class UntrustedPeerTests(GameServer server)
{
    [Fact]
    public async Task An_opponent_without_a_record_still_counts_and_its_bad_events_are_dropped()
    {
        using var players = new Players(server);
        var game = players.Guest();
        game.Act("search", "Master,2,3000");
        players.Wait(() => game.Query("in-room") == "true", 30, "a room");

        using var raw = await RawPlayer.ConnectAsync(server);
        var joined = false;
        raw.Room.JoinedRoom += () => joined = true;
        raw.Room.JoinRandomRoom(new Dictionary<string, RoomValue> { ["m"] = RoomValue.Of("MasterTwoPlayer3000") }, 0);
        raw.PumpUntil(() => joined, "the game's room");
        Assert.Equal(game.Query("room"), raw.Room.CurrentRoom!.Name);

        // No "LoggedType" and no "PlayerName": shown with the default name and avatar 0, and counted.
        players.Wait(() => game.Query("opponent-names") == "Guest857643,-,-", 5, "the opponent's default name");
        players.Wait(() => game.Query("scene") == "GameScene", 5, "the match with the record-less opponent");
        raw.PumpUntil(() => raw.Received.Any(e => e.Code == 174), "the start event");

        raw.Room.RaiseEvent(179, EventContent.Of(0));
        var mySeat = string.CompareOrdinal(raw.Id, game.Query("playfab-id")) < 0 ? 0 : 1;
        var theirSeat = 1 - mySeat;
        raw.Room.RaiseEvent(50, EventContent.Of("9;" + mySeat));
        raw.Room.RaiseEvent(50, EventContent.Of("3;" + theirSeat));
        raw.Room.RaiseEvent(51, EventContent.Of("7;" + mySeat + ";3"));
        raw.Room.RaiseEvent(172, EventContent.Of(theirSeat));
        raw.Room.RaiseEvent(178, EventContent.Of(game.Query("playfab-id")));
        raw.Room.RaiseEvent(172, EventContent.Of("not a number"));
        raw.Room.RaiseEvent(175, EventContent.Of("hello;" + game.Query("playfab-id")));
        players.WaitReal(() => game.Query("log-count:Dropped event") == "7", TimeSpan.FromSeconds(10), "every bad event dropped");

        Assert.Equal("0", game.Query("errors"));
        Assert.Equal("GameScene", game.Query("scene"));
        Assert.Equal("false", game.Query("match-ended"));
        game.Act("leave-match");
    }

    [Fact]
    public void Leaving_a_room_drops_its_pending_bot_timer_calls_and_bots()
    {
        using var players = new Players(server);
        var client = players.Guest();
        client.Act("search", "Quick,4,4000");
        players.Wait(() => client.Query("in-room") == "true", 30, "a room");
        // The bot timer has run out and the bots are on their way when the player gives up.
        players.Group.RunFor(8.5);
        client.Act("leave-match");
        players.Wait(() => client.Query("in-room") == "false", 10, "the room left");
        players.Group.RunFor(10);

        Assert.Equal("MenuScene", client.Query("scene"));
        Assert.Equal("-,-,-", client.Query("opponents"));
        Assert.Equal("0", client.Query("errors"));
    }
}
