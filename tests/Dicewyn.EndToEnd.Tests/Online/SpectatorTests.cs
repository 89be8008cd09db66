/*
 * Checks what a spectator may see and do, using full game clients for players and bare connections
 * for crowds and misuse. One test follows a friend's match from the middle and compares the
 * spectator's board hashes with the player's. Another fills the eight places, then sends requests
 * a spectator must not make and checks that the players notice nothing. The last goes through the
 * reasons for refusing to watch. Friendship has to be set up in both directions before a watch
 * request can succeed.
 */
using System.Globalization;
using Dicewyn.EndToEnd.Tests.Support;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Events;
using Dicewyn.Game.Platform;
using Dicewyn.Protocol.Realtime;
using Dicewyn.Sim.Online;
using Xunit;
using Xunit.Abstractions;
using static Dicewyn.EndToEnd.Tests.Support.Friendships;

namespace Dicewyn.EndToEnd.Tests.Online;

[Collection(GameServerCollection.Name)]
public sealed class SpectatorTests(GameServer server, ITestOutputHelper output)
{
    private const int Stake = 500;
    private const string WatchersLabel = "Canvas/WatchersLabel/Text";
    /// <summary>
    /// Ends with a slash because the row name, Friend_ plus the player's id, is appended to it.
    /// </summary>
    private const string List = "FriendsWindow/Panel/List/";
    private const string Refused = "A spectator sends nothing to the players";

    private static void Press(OnlineClient client, string path) => Assert.True(client.Click(path), path + ": " + Players.LastError(client));

    [Fact]
    public void A_friend_watching_from_mid_match_sees_the_players_board_after_every_event_and_nothing_of_its_own_changes()
    {
        using var players = new Players(server);
        var watcher = players.Guest();
        var (a, b) = OnlineMatches.TwoHumansUnderWay(players, Stake);
        Befriend(players, a, watcher);
        var coins = watcher.Coins;
        var gamesPlayed = watcher.Pref("GamesPlayed");
        // Waiting for 16 board changes makes the watcher join late, so it has to rebuild the
        // earlier moves to match the player's hashes.
        players.Wait(() => a.Hashes.Count >= 16, 600, "the match well under way");

        Press(watcher, "MenuCanvas/Main/FriendsButton");
        var watch = List + "Friend_" + a.PlayFabId + "/WatchButton";
        players.Wait(() => watcher.IsActive(watch), 120, "the Watch button of a friend in a match");
        Assert.False(watcher.IsActive(List + "Friend_" + a.PlayFabId + "/InviteFriendButton"));
        // Used only in the report line below; no assertion depends on it.
        var movesBefore = a.Hashes.Count;
        Press(watcher, watch);
        players.Wait(() => watcher.Scene == "GameScene", 120, "the watched match");
        players.Wait(() => a.TextOf(WatchersLabel) == "1 watching" && b.TextOf(WatchersLabel) == "1 watching", 120, "the players told of the spectator");
        Assert.StartsWith("Watching ", watcher.TextOf(WatchersLabel), StringComparison.Ordinal);
        Assert.False(watcher.IsActive("Canvas/ChatButton"));
        // Not a player: the room still holds its two, and the watched friend's seat is not the spectator's.
        Assert.Equal(2, a.Room?.PlayerCount);
        Assert.True(watcher.Read(() => watcher.Manager.watching && !watcher.Manager.isMyTurn));

        // The spectator is included, so a divergence of its board also ends the wait instead of
        // running to the time limit.
        OnlineClient[] all = [a, b, watcher];
        players.Wait(() => all.All(c => c.MatchEnded) || OnlineRun.Diverged(all), 4 * 3600, "the end");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"the spectator came in after {movesBefore} of {a.Hashes.Count} board changes; it dropped {watcher.DroppedEvents} events"));
        // Finds the first index where the hashes differ within the shorter list. The default must
        // be -1 because 0 is a valid index: 5,7,9 against 5,8 gives 1. A mere difference in length
        // also gives -1 and is left to the full comparison below.
        var first = Enumerable.Range(0, Math.Min(a.Hashes.Count, watcher.Hashes.Count)).FirstOrDefault(i => a.Hashes[i] != watcher.Hashes[i], -1);
        Assert.True(first < 0, string.Create(CultureInfo.InvariantCulture, $"the spectator's board differs after event {first}: ")
            + string.Join(" | ", watcher.RecentLog(30)) + " //// A: " + string.Join(" | ", a.RecentLog(30)) + " //// B: " + string.Join(" | ", b.RecentLog(30)));
        // Only the two players are passed, as the stake concerns them; the watcher's coins are
        // checked separately to be unchanged.
        Assert.Null(OnlineRun.EndDifference([a, b], Stake));
        // From the first board on, after every event, the spectator's board is the players'.
        Assert.Equal(a.Hashes, watcher.Hashes);
        Assert.Equal(a.FinishOrder, watcher.FinishOrder);
        Assert.Equal(coins, watcher.Coins);

        watcher.LeaveMatch();
        players.Wait(() => watcher.Scene == "MenuScene" && watcher.IsActive(List + "Friend_" + a.PlayFabId), 120, "the friends screen again");
        Assert.Equal(gamesPlayed, watcher.Pref("GamesPlayed"));
        Assert.Equal(coins, watcher.Coins);
    }

    [Fact]
    public async Task Eight_watch_the_ninth_is_refused_and_nothing_a_spectator_sends_reaches_the_players()
    {
        using var players = new Players(server);
        var (a, b) = OnlineMatches.TwoHumansUnderWay(players, Stake);
        // Filled one connection at a time inside the try, so that the finally block disposes those
        // already open if a later one fails.
        var raws = new List<RawPlayer>();
        try
        {
            for (var i = 0; i < 9; i++)
            {
                var raw = await RawPlayer.ConnectAsync(server);
                raws.Add(raw);
                await raw.AddFriendAsync(a.PlayFabId);
                // The player adds each connection back, because a request from one side alone does
                // not make friends.
                Assert.Null(Ask(players, a, (api, ok, fail) => api.AddFriend(new AddFriendRequest(raw.Id), ok, fail)));
            }
            foreach (var raw in raws.Take(8))
            {
                raw.Room.WatchRoom(a.PlayFabId);
                raw.PumpUntil(() => raw.Room.CurrentRoom is { Watching: true }, "watching");
                // A watcher is in the room but has no player of its own there.
                Assert.Null(raw.Room.LocalPlayer);
            }
            players.Wait(() => a.TextOf(WatchersLabel) == "8 watching", 120, "eight watching");

            string? refusal = null;
            raws[8].Room.WatchFailed += f => refusal = f.Message;
            raws[8].Room.WatchRoom(a.PlayFabId);
            raws[8].PumpUntil(() => refusal is not null, "the ninth refused");
            Assert.Equal("8 are watching this match already; there is no room for more", refusal);

            // One leaves; the ninth comes in on a bare socket that sends what the game client never would.
            raws[0].Room.LeaveRoom();
            players.Wait(() => a.TextOf(WatchersLabel) == "7 watching", 120, "one gone");
            // Taken before the forbidden requests, to be compared afterwards: an event that got
            // through and was rejected by a player's client would raise these counts.
            var dropped = (a.DroppedEvents, b.DroppedEvents);
            var received = (a.Received, b.Received);
            // Uses the id and token of the ninth connection, so the account just refused now takes
            // the freed place.
            await using var socket = await RawRoomSocket.ConnectAsync(server, raws[8].Id, raws[8].Token);
            await socket.SendAsync(new WatchRoomRequest(a.PlayFabId));
            var joined = await socket.NextAsync<RoomJoinedNotice>();
            Assert.True(joined.Watching);
            // Spectators carry actor number 0, which is why the player's log is searched for "from
            // actor 0" further down.
            Assert.Equal(0, joined.Actor);
            Assert.DoesNotContain(joined.Room.Players, p => p.Name == raws[8].Id);
            RealtimeRequest[] attempts =
            [
                new RaiseEventRequest((byte)EnumGame.DiceRoll, null, "6,0"),
                new RaiseEventRequest((byte)EnumGame.PawnMove, null, "0,0,6"),
                new RaiseEventRequest((byte)EnumPhoton.NextPlayerTurn, 0, null),
                new RaiseEventRequest((byte)EnumPhoton.FinishedGame, null, a.PlayFabId),
                new RaiseEventRequest((byte)EnumPhoton.ReadyToPlay, 0, null),
                new RaiseEventRequest((byte)EnumPhoton.SendChatEmojiMessage, null, "3;" + raws[8].Id),
                new SetRoomFlagsRequest(true, true),
                new SetRoomPropertiesRequest(new Dictionary<string, PropertyValue> { ["fp"] = PropertyValue.Of(1) }, null),
            ];
            // Sent one at a time, each waiting for its error, so that every refusal is tied to the
            // request that caused it.
            foreach (var attempt in attempts)
            {
                await socket.SendAsync(attempt);
                var error = await socket.NextAsync<ErrorNotice>();
                Assert.Equal(Refused, error.Message);
            }

            // The match goes on as before: the events keep coming to the spectators, in step with the players.
            var movesNow = a.Hashes.Count;
            // Eight more board changes show that the refused requests did not stall the match; its
            // ending in the meantime is accepted too.
            players.Wait(() => a.Hashes.Count >= movesNow + 8 || a.MatchEnded, 600, "the match going on");
            Assert.Contains(socket.Seen, n => n is EventNotice);
            Assert.False(OnlineRun.Diverged([a, b]));
            Assert.Equal(dropped, (a.DroppedEvents, b.DroppedEvents));
            Assert.DoesNotContain(a.RecentLog(), l => l.Contains("from actor 0", StringComparison.Ordinal));
            Assert.Equal(2, a.Room?.PlayerCount);
            Assert.False(a.Room?.IsOpen);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"the players received {a.Received - received.Item1} and {b.Received - received.Item2} notices meanwhile; a spectator {raws[1].Received.Count} events"));
            // Index 1 is used because connection 0 has left, while this one has been watching
            // throughout.
            Assert.NotEmpty(raws[1].Received);

            // Once a player has left, the match cannot be rebuilt for a newcomer from those still here.
            b.LeaveMatch();
            players.Wait(() => a.Room?.PlayerCount == 1, 120, "the second player gone");
            // Connection 0 is a friend and no longer watching, so what stands in its way now is
            // the player who left.
            Assert.Equal("A player has left this match or it has gone on too long: it can no longer be shown from its start", Refusal(raws[0], a.PlayFabId));
        }
        finally
        {
            foreach (var raw in raws)
            {
                raw.Dispose();
            }
        }
    }

    [Fact]
    public async Task Watching_is_refused_to_a_stranger_and_when_the_friend_switched_it_off_in_the_settings()
    {
        using var players = new Players(server);
        var friend = players.Guest();
        using var stranger = await RawPlayer.ConnectAsync(server);
        using var mate = await RawPlayer.ConnectAsync(server);
        await mate.AddFriendAsync(friend.PlayFabId);
        // Completes the friendship for mate only; the one-sided request of halfway below stays
        // unanswered.
        Assert.Null(Ask(players, friend, (api, ok, fail) => api.AddFriend(new AddFriendRequest(mate.Id), ok, fail)));

        // Only one way round is not friends.
        using var halfway = await RawPlayer.ConnectAsync(server);
        await halfway.AddFriendAsync(friend.PlayFabId);

        Press(friend, "MenuCanvas/Main/SettingsButton");
        players.Wait(() => friend.IsActive("SettingsWindow/Panel/AllowWatching/Switch"), 30, "the settings");
        Assert.Equal("ON", friend.TextOf("SettingsWindow/Panel/AllowWatching/Switch/Text"));
        Press(friend, "SettingsWindow/Panel/AllowWatching/Switch");
        players.WaitReal(() => friend.LogContains("Allow watching: off"), TimeSpan.FromSeconds(30), "the switch told to the server");
        // The stored value runs opposite to the label: "1" is what is kept once watching is
        // switched off.
        Assert.Equal("1", friend.Pref(StaticStrings.WatchingKey));

        // The friend is not in a match here, so these cases also show the order of the checks. The
        // stranger hears about friendship although watching is off too, and mate hears about the
        // setting although there is no match to watch.
        var cases = new (RawPlayer Who, string Refusal)[]
        {
            (stranger, "Only friends can watch each other's matches"),
            (halfway, "Only friends can watch each other's matches"),
            (mate, "This player does not allow watching"),
        };
        foreach (var (who, expected) in cases)
        {
            Assert.Equal(expected, Refusal(who, friend.PlayFabId));
        }

        Press(friend, "SettingsWindow/Panel/AllowWatching/Switch");
        players.WaitReal(() => friend.LogContains("Allow watching: on"), TimeSpan.FromSeconds(30), "the switch on again");
        // With the setting back on, the same request gets past friendship and permission and
        // reaches the missing match.
        Assert.Equal("Your friend is not in a match now", Refusal(mate, friend.PlayFabId));
        Assert.Equal("You cannot watch your own match", Refusal(mate, mate.Id));
    }

    /// <summary>
    /// Asks to watch and returns the refusal text, or null if the request led into a room, which
    /// makes the caller's comparison fail. It first waits until the connection is out of any room,
    /// since an earlier stay would end the second wait at once.
    /// </summary>
    private static string? Refusal(RawPlayer who, string friendId)
    {
        who.PumpUntil(() => !who.Room.InRoom, "out of any room");
        string? refusal = null;
        void OnFailed(RoomFailure f) => refusal = f.Message;
        who.Room.WatchFailed += OnFailed;
        who.Room.WatchRoom(friendId);
        who.PumpUntil(() => refusal is not null || who.Room.InRoom, "the answer to watching");
        // The handler is a named local function so that it can be removed; connections are asked
        // more than once, and old handlers would otherwise pile up.
        who.Room.WatchFailed -= OnFailed;
        return refusal;
    }
}
