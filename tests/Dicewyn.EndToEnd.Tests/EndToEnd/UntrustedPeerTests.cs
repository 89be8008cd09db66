using Dicewyn.EndToEnd.Tests.Support;
using Dicewyn.Game.Core;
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
        game.Search(MyGameMode.Master, 2, 3000);
        players.Wait(() => game.InRoom, 30, "a room");

        using var raw = await RawPlayer.ConnectAsync(server);
        var joined = false;
        raw.Room.JoinedRoom += () => joined = true;
        raw.Room.JoinRandomRoom(new Dictionary<string, RoomValue> { ["m"] = RoomValue.Of("MasterTwoPlayer3000") }, 0);
        raw.PumpUntil(() => joined, "the game's room");
        Assert.Equal(game.Room?.Name, raw.Room.CurrentRoom!.Name);

        // No "LoggedType" and no "PlayerName": shown with the default name and avatar 0, and counted.
        players.Wait(() => game.OpponentNames.SequenceEqual(["Guest857643", null, null]), 5, "the opponent's default name");
        players.Wait(() => game.Scene == "GameScene", 5, "the match with the record-less opponent");
        raw.PumpUntil(() => raw.Received.Any(e => e.Code == 174), "the start event");

        raw.Room.RaiseEvent(179, EventContent.Of(0));
        var mySeat = string.CompareOrdinal(raw.Id, game.PlayFabId) < 0 ? 0 : 1;
        var theirSeat = 1 - mySeat;
        raw.Room.RaiseEvent(50, EventContent.Of("9;" + mySeat));
        raw.Room.RaiseEvent(50, EventContent.Of("3;" + theirSeat));
        raw.Room.RaiseEvent(51, EventContent.Of("7;" + mySeat + ";3"));
        raw.Room.RaiseEvent(172, EventContent.Of(theirSeat));
        raw.Room.RaiseEvent(178, EventContent.Of(game.PlayFabId));
        raw.Room.RaiseEvent(172, EventContent.Of("not a number"));
        raw.Room.RaiseEvent(175, EventContent.Of("hello;" + game.PlayFabId));
        // The room draws the dice: the two rolls of the client's own are refused by the service and
        // never arrive; the other five arrive and are dropped.
        players.WaitReal(() => game.DroppedEvents == 5, TimeSpan.FromSeconds(10), "every bad event dropped");
        Assert.False(game.LogContains("Dropped event 50"));

        Assert.Empty(game.Errors);
        Assert.Equal("GameScene", game.Scene);
        Assert.False(game.MatchEnded);
        game.LeaveMatch();
    }

    [Fact]
    public void Leaving_a_room_drops_its_pending_bot_timer_calls_and_bots()
    {
        using var players = new Players(server);
        var client = players.Guest();
        client.Search(MyGameMode.Quick, 4, 4000);
        players.Wait(() => client.InRoom, 30, "a room");
        // The bot timer has run out and the bots are on their way when the player gives up.
        players.Group.RunFor(8.5);
        client.LeaveMatch();
        players.Wait(() => !client.InRoom, 10, "the room left");
        players.Group.RunFor(10);

        Assert.Equal("MenuScene", client.Scene);
        Assert.All(client.Opponents, Assert.Null);
        Assert.Empty(client.Errors);
    }
}
