using System.Diagnostics;
using System.Globalization;
using Dicewyn.EndToEnd.Tests.Support;
using Dicewyn.Game.Platform;
using Dicewyn.Launch;
using Dicewyn.Sim.Online;
using Xunit;
using Xunit.Abstractions;

namespace Dicewyn.EndToEnd.Tests.Online;

[Collection(GameServerCollection.Name)]
public sealed class KeptSeatTests(GameServer server, ITestOutputHelper output)
{
    private const int Stake = 500;

    // Two humans and two bots; the first human's room connection runs through a link the test cuts.
    private static (OnlineClient Away, OnlineClient Stays) StartMatch(Players players, CuttableLink link, int stake) =>
        OnlineMatches.TwoHumansUnderWay(players, stake, link.Url);

    [Fact]
    public void A_connection_dropped_mid_match_comes_back_to_its_seat_and_the_match_ends_alike_on_both()
    {
        using var players = new Players(server);
        using var link = new CuttableLink(new Uri(server.Url));
        var (away, stays) = StartMatch(players, link, Stake);
        OnlineClient[] both = [away, stays];

        // Cut while the other board plays, so that there is something to miss.
        players.Wait(() => !away.MyTurn, 600, "a turn of another seat");
        var movesAtCut = stays.Hashes.Count;
        var watch = Stopwatch.StartNew();
        link.CutAll();
        var dropped = false;
        // The clock runs at full speed meanwhile: the others play on while the client is away.
        players.Wait(() =>
        {
            dropped |= away.RoomState == RoomConnectionState.Reconnecting;
            return dropped && away.RoomState == RoomConnectionState.InRoom;
        }, 3600, "the dropped client back in its seat");
        output.WriteLine("back in its seat after " + watch.Elapsed.TotalSeconds.ToString("F2", CultureInfo.InvariantCulture)
            + " s (real time); the other board made " + (stays.Hashes.Count - movesAtCut).ToString(CultureInfo.InvariantCulture) + " moves meanwhile");
        Assert.Equal(stays.Room?.Name, away.Room?.Name);

        players.Wait(() => both.All(c => c.MatchEnded) || OnlineRun.Diverged(both), 4 * 3600, "the end");
        var difference = OnlineRun.EndDifference(both, Stake);
        Assert.True(difference is null, difference + ": " + HashesOf(both) + " " + players.Describe());
    }

    [Fact]
    public void A_player_who_leaves_while_its_connection_is_restored_ends_up_out_of_the_room_not_back_in_its_seat()
    {
        using var players = new Players(server);
        using var link = new CuttableLink(new Uri(server.Url));
        var (away, stays) = StartMatch(players, link, Stake);
        var awayId = away.PlayFabId;

        link.CutAll();
        players.WaitReal(() => away.RoomState == RoomConnectionState.Reconnecting, TimeSpan.FromSeconds(30), "the cut client reconnecting");
        away.LeaveMatch();

        // Back through the link it leaves, as it would have without the cut: the other board sees the seat go
        // now rather than wait for a player who is in the menu.
        players.WaitReal(() => stays.LogContains("Player disconnected: " + awayId), TimeSpan.FromSeconds(45), "the seat let go on the other board");
        players.WaitReal(() => away.RoomState is RoomConnectionState.ConnectedToMaster or RoomConnectionState.InLobby,
            TimeSpan.FromSeconds(30), "the client that left at the master");
        Assert.False(away.InRoom, players.Describe());
        Assert.Equal(1, stays.Room?.PlayerCount);
        Assert.Equal("MenuScene", away.Scene);
    }

    [Fact]
    public async Task A_player_who_leaves_while_reconnecting_to_a_seat_that_was_not_kept_stays_connected_in_the_menu()
    {
        // No seat is kept here: the room lets the player go as soon as its connection ends.
        await using var noHold = await ServerProcess.StartAsync(
            extraArguments: ["--address-burst", "1000"],
            environment: new Dictionary<string, string> { ["Realtime__SeatHoldSeconds"] = "0" });
        using var players = new Players(new Uri(noHold.Url));
        using var link = new CuttableLink(new Uri(noHold.Url));
        var (away, stays) = StartMatch(players, link, Stake);
        var awayId = away.PlayFabId;

        link.CutAll();
        players.WaitReal(() => away.RoomState == RoomConnectionState.Reconnecting, TimeSpan.FromSeconds(30), "the cut client reconnecting");
        away.LeaveMatch();

        // The room it asks to come back to says no: that is the leave it wanted, not a lost connection.
        players.WaitReal(() => stays.LogContains("Player disconnected: " + awayId), TimeSpan.FromSeconds(45), "the seat let go on the other board");
        players.WaitReal(() => away.RoomState is RoomConnectionState.ConnectedToMaster or RoomConnectionState.InLobby or RoomConnectionState.Disconnected,
            TimeSpan.FromSeconds(30), "the client that left settled");
        Assert.True(away.RoomState is RoomConnectionState.ConnectedToMaster or RoomConnectionState.InLobby, players.Describe());
        Assert.False(away.InRoom);
        Assert.Equal("MenuScene", away.Scene);
    }

    [Fact]
    public void A_client_started_again_mid_match_goes_back_to_its_seat_and_plays_to_the_same_end()
    {
        using var players = new Players(server);
        using var link = new CuttableLink(new Uri(server.Url));
        var (away, stays) = StartMatch(players, link, Stake);
        var profile = away.Name;
        var coins = away.Coins;

        // The program ends without leaving the room, as a crash or a closed window does, and starts again.
        away.Quit();
        players.Group.Remove(away);
        var back = players.Add(profile);
        Assert.True(back.GuestLogin(), Players.LastError(back));
        players.Wait(() => back.Scene == "GameScene" && back.LogContains("Back to the match in room " + stays.Room?.Name), 120, "the match again");
        Assert.Equal(coins, back.Coins);
        back.AutoPlayAhead();

        OnlineClient[] both = [back, stays];
        players.Wait(() => both.All(c => c.MatchEnded) || OnlineRun.Diverged(both), 4 * 3600, "the end");
        var difference = OnlineRun.EndDifference(both, Stake);
        Assert.True(difference is null, difference + ": " + HashesOf(both) + " " + players.Describe());
    }

    private static string HashesOf(OnlineClient[] clients)
    {
        var a = clients[0].Hashes;
        var b = clients[1].Hashes;
        var first = Enumerable.Range(0, Math.Min(a.Count, b.Count)).FirstOrDefault(i => a[i] != b[i], -1);
        return string.Create(CultureInfo.InvariantCulture, $"hashes {a.Count} and {b.Count}, first difference at {first}; dropped {clients[0].DroppedEvents} and {clients[1].DroppedEvents}");
    }

    [Fact]
    public async Task A_player_gone_longer_than_the_seat_is_kept_has_left_and_the_other_never_waited()
    {
        // The seat is kept 3 seconds here instead of 60, through the server's setting.
        await using var shortHold = await ServerProcess.StartAsync(
            extraArguments: ["--address-burst", "1000"],
            environment: new Dictionary<string, string> { ["Realtime__SeatHoldSeconds"] = "3" });
        using var players = new Players(new Uri(shortHold.Url));
        using var link = new CuttableLink(new Uri(shortHold.Url));
        var (away, stays) = StartMatch(players, link, Stake);
        var awayId = away.PlayFabId;
        var coinsAtCut = away.Coins;

        link.Refusing = true;
        link.CutAll();
        players.WaitReal(() => stays.LogContains("Player reconnecting: " + awayId), TimeSpan.FromSeconds(30), "the seat kept on the other board");
        var movesWhenKept = stays.Hashes.Count;
        players.WaitReal(() => stays.LogContains("Player disconnected: " + awayId), TimeSpan.FromSeconds(30), "the kept seat let go");
        var movesWhenLeft = stays.Hashes.Count;
        Assert.True(movesWhenLeft > movesWhenKept, "the other board stood still while the seat was kept: " + players.Describe());

        // The one who could not come back took the connection-lost path, its coins as they were.
        players.Wait(() => away.Scene == "LoginSplash", 60, "the connection-lost path of " + away.Name);
        Assert.Equal(coinsAtCut, away.Coins);

        players.Group.Remove(away);
        players.Wait(() => stays.MatchEnded, 4 * 3600, "the end of the match without the player who left");
        Assert.True(stays.IsActive("Canvas/Seat" + SeatPosition(stays, awayId) + "/Avatar/LeftRoom"), players.Describe());
    }

    [Fact]
    public void The_master_cut_off_as_a_bots_turn_begins_leaves_the_bots_rolls_to_the_other_and_the_match_plays_on()
    {
        // Where the room draws the dice a bot's roll must be asked for; the master that would have asked is
        // away (its seat kept, still the master) and the other client has to ask instead.
        using var players = new Players(server);
        using var link = new CuttableLink(new Uri(server.Url));
        var (away, stays) = StartMatch(players, link, Stake);
        var awayId = away.PlayFabId;
        Assert.True(stays.Room is { DrawsDice: true } room && room.Players.Any(p => p.ActorNumber == room.MasterClientActorNumber && p.Name == awayId),
            "the client cut off is the master: " + players.Describe());

        players.Wait(() => stays.Read(() => stays.Manager.currentPlayer is { isBot: true }), 600, "a bot's turn");
        link.Refusing = true;
        link.CutAll();
        players.WaitReal(() => stays.LogContains("Player reconnecting: " + awayId), TimeSpan.FromSeconds(30), "the seat kept on the other board");
        var movesWhenKept = stays.Hashes.Count;
        players.WaitReal(() => stays.Hashes.Count >= movesWhenKept + 6 || stays.MatchEnded, TimeSpan.FromSeconds(40), "the bots playing on while the master is away");
        Assert.False(stays.LogContains("Player disconnected: " + awayId), "the match waited for the master's seat to be let go: " + players.Describe());
        Assert.Equal(0, stays.DroppedEvents);
    }

    private static string SeatPosition(OnlineClient client, string id) => client.Read(() =>
    {
        var seat = client.SeatIds.ToList().IndexOf(id);
        var me = client.SeatIds.ToList().IndexOf(client.PlayFabId);
        return ((seat - me + 4) % 4).ToString(CultureInfo.InvariantCulture);
    });
}
