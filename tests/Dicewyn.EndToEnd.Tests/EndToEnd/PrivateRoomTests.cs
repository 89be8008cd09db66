using System.Globalization;
using Dicewyn.EndToEnd.Tests.Support;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Dicewyn.Game.Online;
using Dicewyn.Game.Platform;
using Dicewyn.Sim.Online;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.EndToEnd;

[Collection(GameServerCollection.Name)]
public sealed class PrivateRoomTests(GameServer server)
{
    private const string Config = "GameConfiguration/Panel/";
    private const string CodeText = "MatchPlayersCanvas/RoomCode/Code";
    private const string StartButton = "MatchPlayersCanvas/StartPrivateButton";
    private const string JoinFailed = "JoinFailedWindow";
    private const string NoSuchRoom = "EnterCodeDialog/Panel/FailedDialog";

    private static void Press(OnlineClient client, string path) => Assert.True(client.Click(path), path + ": " + Players.LastError(client));

    private static bool Usable(OnlineClient client, string path) =>
        client.Read(() => client.Client.Find(path)?.GetComponent<Button>()?.interactable ?? false);

    // Creates a private room through the screens, at the stake reached by that many presses of plus.
    private static string Create(Players players, OnlineClient creator, int stakeSteps = 0)
    {
        Press(creator, "MenuCanvas/Main/PrivateRoomButton");
        for (var i = 0; i < stakeSteps; i++)
        {
            Press(creator, Config + "StakeNext");
        }
        Press(creator, Config + "PrivateRoomJoin/CreateRoomButton");
        // "Fetching..." until the room exists, which may already be the case after the click's frame.
        Assert.True(creator.TextOf(CodeText) == "Fetching..." || PrivateRoomCode.IsValid(creator.TextOf(CodeText)), creator.TextOf(CodeText));
        players.Wait(() => PrivateRoomCode.IsValid(creator.TextOf(CodeText)), 30, "the room code of " + creator.Name);
        return creator.TextOf(CodeText);
    }

    private static void TypeCode(OnlineClient joiner, string code)
    {
        Press(joiner, "MenuCanvas/Main/PrivateRoomButton");
        Press(joiner, Config + "PrivateRoomJoin/JoinByCodeButton");
        Assert.True(joiner.Type("EnterCodeDialog/Panel/CodeInput", code), Players.LastError(joiner));
        Press(joiner, "EnterCodeDialog/Panel/JoinButton");
    }

    [Fact]
    public void A_friend_joins_by_the_code_plays_for_the_rooms_stake_and_the_match_ends_with_equal_boards()
    {
        using var players = new Players(server);
        var creator = players.Guest();
        var joiner = players.Guest();
        creator.SetPref("Coins", 5000);
        joiner.SetPref("Coins", 5000);

        var code = Create(players, creator, stakeSteps: 2);
        Assert.Equal(2000, creator.Read(() => creator.Manager.payoutCoins));
        Assert.Equal(4, creator.Room?.MaxPlayers);
        Assert.False(Usable(creator, StartButton));

        TypeCode(joiner, code);
        players.Wait(() => joiner.InRoom && Usable(creator, StartButton), 30, "the joiner in the room");
        Assert.Equal(code, joiner.Room?.Name);
        Assert.Equal(2000, joiner.Read(() => joiner.Manager.payoutCoins));
        // The joiner cannot start, and leaves with its own button rather than the search's cancel.
        Assert.False(joiner.IsActive(StartButton));
        Assert.False(joiner.IsActive("MatchPlayersCanvas/RoomCode"));
        Assert.True(joiner.IsActive("MatchPlayersCanvas/LeaveRoomButton"));
        Assert.False(joiner.IsActive("MatchPlayersCanvas/CancelButton"));

        Press(creator, StartButton);
        players.Wait(() => creator.Scene == "GameScene" && joiner.Scene == "GameScene", 30, "both in the match");
        players.Wait(() => creator.Coins == 3000 && joiner.Coins == 3000, 10, "both stakes");
        creator.AutoPlay = true;
        joiner.AutoPlay = true;
        players.Wait(() => creator.MatchEnded && joiner.MatchEnded, 3600, "the end of the match");
        Assert.NotEmpty(creator.Hashes);
        Assert.Equal(creator.Hashes, joiner.Hashes);
        creator.LeaveMatch();
        joiner.LeaveMatch();
    }

    public static TheoryData<string, string> Refusals => new()
    {
        // the room under the typed code, what the one who typed it sees
        { "none", NoSuchRoom },
        { "public", "SharedDialog" },
        { "closed", JoinFailed },
        { "started", NoSuchRoom },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_code_that_leads_to_no_open_private_room_is_refused_with_the_right_window(string room, string shown)
    {
        using var players = new Players(server);
        var host = players.Guest();
        var joiner = players.Guest();
        // Codes may begin with 0.
        var code = "0" + PrivateRoomCode.New()[1..];
        if (room != "none")
        {
            host.Do(() =>
            {
                var gm = GameManager.Instance;
                gm.type = MyGameType.Private;
                gm.JoinedByID = true;
                var properties = new Dictionary<string, RoomValue>(StringComparer.Ordinal)
                {
                    [room == "public" ? "m" : PlayFabManager.PrivateStakeProperty] = RoomValue.Of(500),
                };
                gm.roomService!.CreateRoom(code, new RoomOptions(4, true, true, properties, [.. properties.Keys]));
            });
            players.Wait(() => host.InRoom, 30, "the host's room");
            if (room is "closed" or "started")
            {
                host.Do(() => GameManager.Instance.roomService!.SetRoomOpen(false));
            }
            if (room == "started")
            {
                host.Do(() => GameManager.Instance.roomService!.SetRoomVisible(false));
            }
            // The flags travel on the host's socket, the lookup on the joiner's: wait until the lobby shows them.
            WaitForLobby(players, host, code, summary => room switch
            {
                "started" => summary is null,
                "closed" => summary is { IsOpen: false },
                _ => summary is not null,
            });
        }

        TypeCode(joiner, code);
        players.Wait(() => joiner.IsActive(shown), 30, shown);
        Assert.False(joiner.InRoom);
        if (shown == "SharedDialog")
        {
            Assert.Equal(int.MaxValue, joiner.Read(() => joiner.Manager.payoutCoins));
        }
    }

    [Fact]
    public void Leaving_joiners_free_the_start_and_the_creator_leaving_closes_the_room_for_the_others()
    {
        using var players = new Players(server);
        var creator = players.Guest();
        var first = players.Guest();
        var second = players.Guest();
        var code = Create(players, creator);
        TypeCode(first, code);
        TypeCode(second, code);
        players.Wait(() => creator.Room?.PlayerCount == 3 && first.InRoom && second.InRoom, 30, "three in the room");
        Assert.True(Usable(creator, StartButton));

        // With one player left the start is unusable again.
        Press(first, "MatchPlayersCanvas/LeaveRoomButton");
        players.Wait(() => creator.Room?.PlayerCount == 2 && !first.InRoom, 10, "the first joiner gone");
        Assert.True(first.IsActive("MenuCanvas/Main"));
        Assert.True(Usable(creator, StartButton));
        Press(second, "MatchPlayersCanvas/LeaveRoomButton");
        players.Wait(() => creator.Room?.PlayerCount == 1, 10, "the second joiner gone");
        Assert.False(Usable(creator, StartButton));

        // The creator leaving hands the room to nobody: the one still in it is told it closed.
        TypeCode(second, code);
        players.Wait(() => second.InRoom, 30, "a joiner back in the room");
        Press(creator, "MatchPlayersCanvas/LeaveRoomButton");
        players.Wait(() => second.IsActive(JoinFailed) && !second.InRoom, 30, "Room closed for the one who stayed");
        Assert.False(creator.InRoom);
        Assert.True(creator.IsActive("MenuCanvas/Main"));
        Assert.Equal(0, players.Group.Clients.Count(c => c.Scene == "GameScene"));
    }

    [Fact]
    public void A_private_room_takes_four_players_and_starts_when_the_fourth_comes_in()
    {
        using var players = new Players(server);
        var creator = players.Guest();
        var joiners = new[] { players.Guest(), players.Guest(), players.Guest() };
        // The players' choice is not offered for a private room; a two-player choice before does not shrink it.
        Press(creator, "MenuCanvas/Main/PlayOnlineButton");
        Press(creator, Config + "Players/TwoPlayersToggle");
        Press(creator, "GameConfiguration/BackButton");
        var code = Create(players, creator);
        Assert.Equal(4, creator.Room?.MaxPlayers);
        foreach (var joiner in joiners)
        {
            TypeCode(joiner, code);
            players.Wait(() => joiner.InRoom, 30, joiner.Name + " in the room");
        }
        players.Wait(() => players.Group.Clients.All(c => c.Scene == "GameScene"), 30, "all four in the match");
        var fifth = players.Guest();
        TypeCode(fifth, code);
        players.Wait(() => fifth.IsActive(NoSuchRoom), 30, "the fifth refused");
        Assert.False(fifth.InRoom);
        foreach (var client in joiners.Append(creator))
        {
            client.LeaveMatch();
        }
    }

    private static void WaitForLobby(Players players, OnlineClient asker, string code, Func<RoomSummary?, bool> shows)
    {
        var matched = false;
        for (var attempt = 0; attempt < 10 && !matched; attempt++)
        {
            var answered = false;
            asker.Do(() => GameManager.Instance.playfabManager!.FindRoom(code, listing =>
            {
                matched = shows(listing.Room);
                answered = true;
            }, _ => answered = true));
            players.WaitReal(() => answered, TimeSpan.FromSeconds(10), "the lobby's answer");
        }
        Assert.True(matched, "The lobby never showed the room as set up");
    }

    [Fact]
    public void Trying_a_thousand_codes_is_stopped_by_the_lookup_limit_and_finds_nothing()
    {
        using var players = new Players(server);
        var creator = players.Guest();
        var guesser = players.Guest();
        var code = Create(players, creator);

        var found = 0;
        var limited = 0;
        var answered = 0;
        for (var i = 0; i < 1000; i++)
        {
            var guess = (i * 7919 % 100_000_000).ToString("D8", CultureInfo.InvariantCulture);
            if (guess == code)
            {
                guess = "99999999";
            }
            guesser.Do(() => GameManager.Instance.playfabManager!.FindRoom(guess,
                listing =>
                {
                    answered++;
                    found += listing.Room is null ? 0 : 1;
                },
                failure =>
                {
                    answered++;
                    limited += failure.Reason == RoomFailureReason.RateLimited ? 1 : 0;
                }));
            var expected = i + 1;
            players.WaitReal(() => answered == expected, TimeSpan.FromSeconds(20), "lookup " + expected);
            // Under the socket's message rate, so that only the lookup limit answers.
            Thread.Sleep(20);
        }

        Assert.Equal(0, found);
        Assert.InRange(limited, 950, 1000);
    }
}
