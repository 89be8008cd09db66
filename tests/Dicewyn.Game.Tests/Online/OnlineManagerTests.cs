/*
 * Runs PlayFabManager against a fake room service in a headless host and checks matchmaking, bots,
 * late players, private rooms and chat retries. The constructor fills the shared GameManager and
 * starts the menu scene. A test then plays the server by calling the fake's Notify methods, lets
 * time pass with RunFor or RunUntil, and reads what the manager asked for from the fake's Calls,
 * Raised and CreatedOptions. Many checks come in pairs just before and just after a due time, so
 * changing a delay in the manager means changing both numbers.
 */
using Dicewyn.Engine;
using Dicewyn.Engine.Hosting;
using Dicewyn.Game.Core;
using Dicewyn.Game.Online;
using Dicewyn.Game.Platform;
using Dicewyn.Game.Scenes;
using Dicewyn.Game.Tests.Fakes;
using Xunit;

namespace Dicewyn.Game.Tests.Online;

public sealed class OnlineManagerTests : IDisposable
{
    private readonly FakeRoomService room = new();
    private readonly HeadlessHost host;
    private readonly PlayFabManager manager;

    public OnlineManagerTests()
    {
        host = new HeadlessHost(new WorldOptions { Name = "unit", RandomSeed = 7 });
        var gm = GameManager.Instance;
        // The reset comes first so that it cannot undo the settings that follow.
        gm.resetAllData();
        gm.mode = MyGameMode.Classic;
        gm.type = MyGameType.TwoPlayer;
        gm.payoutCoins = 500;
        gm.JoinedByID = false;
        gm.roomService = room;
        gm.backendService = null;
        gm.reachability = () => true;
        host.AddScene(GameScenes.MenuScene, MenuSceneBuilder.Build);
        // The match scene can stay empty, because these tests check only that it becomes active.
        host.AddScene(GameScenes.GameScene, _ => { });
        manager = new GameObject("PlayFabManager").AddComponent<PlayFabManager>();
        host.Start(GameScenes.MenuScene);
        // Lets the menu scene run its first frames; the tests rely on controlAvatars being set
        // from here on.
        host.RunFor(0.1);
    }

    public void Dispose()
    {
        // GameManager.Instance is shared, so without this the next test could find this test's
        // fake room and a manager whose host is gone.
        GameManager.Instance.roomService = null;
        GameManager.Instance.playfabManager = null;
        host.Dispose();
    }

    /// <summary>
    /// A private match is for four in both rows, but only the player who opened it, with joinedById
    /// false, gets the code, the invite button and the background timeout of 300. Whoever joined by
    /// code gets the same screen and the same 0.2 as in a public match.
    /// </summary>
    [Theory]
    [InlineData(MyGameType.TwoPlayer, false, 2, 0.2f, false, false)]
    [InlineData(MyGameType.FourPlayer, false, 4, 0.2f, false, false)]
    [InlineData(MyGameType.Private, false, 4, 300f, true, true)]
    [InlineData(MyGameType.Private, true, 4, 0.2f, false, false)]
    public void Reset_prepares_the_screen_and_the_match_size(MyGameType type, bool joinedById, int required, float timeout,
        bool codeShown, bool invitesShown)
    {
        var gm = GameManager.Instance;
        gm.type = type;
        gm.JoinedByID = joinedById;
        var screen = gm.controlAvatars!;
        // The test puts its own objects into the screen, so the states read below are the work of
        // reset on known objects.
        var code = new GameObject("Code");
        screen.RoomIDObject = code;
        screen.RoomIDText = code.AddComponent<Dicewyn.Engine.UI.Text>();
        var invite = new GameObject("Invite");
        screen.InviteToJoinButtons[0] = invite;

        screen.reset();

        Assert.Equal(required, gm.requiredPlayers);
        Assert.Equal(timeout, room.BackgroundTimeout);
        Assert.Equal(codeShown, code.activeSelf);
        Assert.Equal(codeShown ? "Fetching..." : "", screen.RoomIDText.text);
        Assert.Equal(invitesShown, invite.activeSelf);
        Assert.True(screen.matchPlayersCanvas!.activeSelf);
        // A match for two has one opponent, who uses index 0, so the bar at index 1 shows only
        // when four players are required.
        Assert.Equal(required == 4, screen.OppoProgressBar[1]!.activeSelf);
    }

    /// <summary>
    /// A dash in the row stands for null. With all three slots taken the result is 0, the same as
    /// when the first slot is free, so 0 alone does not tell that there is room.
    /// </summary>
    [Theory]
    [InlineData("a,-,c", 1)]
    [InlineData("-,-,-", 0)]
    [InlineData("a,b,-", 2)]
    [InlineData("a,b,c", 0)]
    public void The_first_free_slot_is_the_first_without_an_identifier(string slots, int free)
    {
        var ids = GameManager.Instance.opponentsIDs;
        var given = slots.Split(',');
        for (var i = 0; i < 3; i++)
        {
            ids[i] = given[i] == "-" ? null : given[i];
        }
        Assert.Equal(free, manager.GetFirstFreeSlot());
    }

    [Fact]
    public void Matchmaking_waits_for_the_lobby_then_asks_once_and_creates_a_room_with_key_script_and_first_seat()
    {
        GameManager.Instance.controlAvatars!.reset();
        // The request is made before the lobby is ready, and a full second without a join call
        // shows that it is held back, not sent early.
        manager.JoinRoomAndStartGame();
        host.RunFor(1);
        Assert.DoesNotContain(room.Calls, c => c.StartsWith("join-random", StringComparison.Ordinal));

        room.NotifyLobby();
        host.RunFor(0.2);
        // The filtered list is compared as a whole, so a second join request would fail here as
        // well as a wrong key.
        Assert.Equal(["join-random ClassicTwoPlayer500"], room.Calls.Where(c => c.StartsWith("join-random", StringComparison.Ordinal)));

        // With no open room to join, the manager has to create one under the same key it searched
        // for, so that the next player's search can match it.
        room.NotifyJoinRandomFailed();
        host.RunFor(0.2);
        Assert.Contains("create ClassicTwoPlayer500", room.Calls);
    }

    [Fact]
    public void A_lone_master_closes_the_room_after_five_seconds_and_leaving_drops_the_bots_on_their_way()
    {
        GameManager.Instance.controlAvatars!.reset();
        room.EnterRoom(2);
        room.NotifyCreatedAndJoined();
        Assert.Equal(1, GameManager.Instance.currentPlayersCount);

        // 4.9 and then 0.2 seconds put the two checks on either side of the five-second mark.
        host.RunFor(4.9);
        Assert.DoesNotContain("open False", room.Calls);
        host.RunFor(0.2);
        Assert.Contains("open False", room.Calls);
        Assert.Contains("visible False", room.Calls);

        // Bots are due three seconds later; the player leaves first.
        host.RunFor(2);
        // About 7.1 seconds have passed, so the bots are still due at about 8. The further ten
        // seconds run well past that, and an empty Raised then shows that the pending step was
        // dropped and not just late.
        room.CurrentRoom = null;
        room.NotifyLeft();
        host.RunFor(10);
        Assert.Empty(room.Raised);
        Assert.All(GameManager.Instance.opponentsIDs, Assert.Null);
        Assert.Equal(GameScenes.MenuScene, host.World.ActiveScene.name);
    }

    [Fact]
    public void Bots_fill_the_free_seat_and_the_match_starts_three_seconds_after_the_last()
    {
        GameManager.Instance.controlAvatars!.reset();
        room.EnterRoom(2);
        room.NotifyCreatedAndJoined();
        // Eight seconds are the five until the room closes and the three until event 173 goes out.
        host.RunFor(8);
        Assert.Contains(room.Raised, e => e.Code == 173);
        // Stops as soon as the bot is seated, so the waits below count from that moment: no event
        // 174 after 2.9 seconds, but one after 3.1.
        host.RunUntil(() => GameManager.Instance.opponentsIDs[0] == "_BOT0", 1);
        Assert.Equal("_BOT0", GameManager.Instance.opponentsIDs[0]);
        Assert.StartsWith("Guest", GameManager.Instance.opponentsNames[0], StringComparison.Ordinal);

        host.RunFor(2.9);
        Assert.DoesNotContain(room.Raised, e => e.Code == 174);
        host.RunFor(0.2);
        Assert.Contains(room.Raised, e => e.Code == 174);
        // The change of scene follows the event, so it gets a moment more before it is checked.
        host.RunFor(0.1);
        Assert.Equal(GameScenes.GameScene, host.World.ActiveScene.name);
    }

    // The room closes as the bots are sent for, but a player the room let in just before it heard so still
    // comes in: every client must seat that player, in the first seat that is free or a bot's, and the bots
    // take the seats after the players', as on the player's own client.
    [Theory]
    [InlineData(MyGameType.TwoPlayer, true, "them")]
    [InlineData(MyGameType.FourPlayer, true, "them,_BOT1,_BOT2")]
    [InlineData(MyGameType.FourPlayer, false, "them,_BOT1,_BOT2")]
    public void A_player_let_in_as_the_bots_come_takes_a_seat_of_the_match_and_the_start_waits_for_them(MyGameType type, bool afterFirstBot, string seats)
    {
        var gm = GameManager.Instance;
        gm.type = type;
        var backend = new FakeBackend();
        backend.Records["them"] = new(StringComparer.Ordinal) { ["PlayerName"] = "Them", ["LoggedType"] = "Guest" };
        gm.backendService = backend;
        gm.controlAvatars!.reset();
        room.EnterRoom(gm.requiredPlayers);
        room.NotifyCreatedAndJoined();
        // Picks the moment at which the player comes in: either once a bot already holds the first
        // slot, or as soon as event 173 is out.
        host.RunUntil(() => afterFirstBot ? gm.opponentsIDs[0] is not null : room.Raised.Any(e => e.Code == 173), 10);

        room.Enter("them");
        host.RunUntil(() => host.World.ActiveScene.name == GameScenes.GameScene, 10);

        // Empty slots are left out, so a match for two gives just "them". For four, _BOT0 must be
        // missing: the player has its slot, whether the bot was already there or not, and the
        // other two bots keep their own.
        Assert.Equal(seats, string.Join(",", gm.opponentsIDs.Where(id => id is not null)));
        Assert.Equal(gm.requiredPlayers, gm.currentPlayersCount);
        Assert.Equal(GameScenes.GameScene, host.World.ActiveScene.name);
    }

    [Fact]
    public void A_dropped_chat_connection_is_retried_after_a_growing_jittered_wait_not_at_once()
    {
        var chat = new FakeChatService();
        OnlineServices.Current.Chat = chat;
        manager.PlayFabId = "me";
        manager.connectToChat();
        Assert.Equal(1, chat.Connects);

        chat.Drop();
        // The first wait lies between 0.5 and 1 second depending on the jitter. At 0.49 no retry
        // can have come yet, and at 1.01 it must have.
        host.RunFor(0.49);
        Assert.Equal(1, chat.Connects);
        host.RunFor(0.52);
        Assert.Equal(2, chat.Connects);

        chat.Drop();
        // The second wait is twice as long, between 1 and 2 seconds, so the checks move to 0.99
        // and 2.01.
        host.RunFor(0.99);
        Assert.Equal(2, chat.Connects);
        host.RunFor(1.02);
        Assert.Equal(3, chat.Connects);

        // A connection that succeeds starts the next wait from the first step again.
        chat.Succeed();
        chat.Drop();
        // A third doubled wait would last at least 2 seconds, so a new attempt within 1.01 shows
        // that the success took the wait back to its first step.
        host.RunFor(1.01);
        Assert.Equal(4, chat.Connects);
    }

    [Fact]
    public void A_private_room_is_asked_for_under_a_fresh_code_for_four_with_its_stake_and_a_refusal_draws_a_new_code()
    {
        var gm = GameManager.Instance;
        gm.type = MyGameType.Private;
        gm.payoutCoins = 3000;
        room.NotifyLobby();
        manager.CreatePrivateRoom();
        host.RunFor(0.2);
        var options = Assert.Single(room.CreatedOptions);
        Assert.Equal(4, options.MaxPlayers);
        Assert.True(options.IsOpen && options.IsVisible);
        Assert.Equal(3000, options.Properties[PlayFabManager.PrivateStakeProperty].Integer);
        // The exact key lists show that the stake is the only property set and that the lobby
        // lists it too.
        Assert.Equal([PlayFabManager.PrivateStakeProperty], options.Properties.Keys);
        Assert.Equal([PlayFabManager.PrivateStakeProperty], options.LobbyListedKeys);

        // A taken code is replaced at once; a service that keeps refusing ends in the join-failed window.
        for (var refusal = 1; refusal <= 5; refusal++)
        {
            room.NotifyCreateFailed(RoomFailureReason.NameTaken);
            host.RunFor(0.2);
            Assert.Equal(Math.Min(refusal + 1, 5), room.CreatedOptions.Count);
        }
        // The prefix "create-named " is 13 characters long, so the slice leaves just the code. The
        // checks below need each code to be valid and none to be used twice.
        var codes = room.Calls.Where(c => c.StartsWith("create-named ", StringComparison.Ordinal)).Select(c => c[13..]).ToList();
        Assert.All(codes, code => Assert.True(PrivateRoomCode.IsValid(code), code));
        Assert.Equal(codes.Count, codes.Distinct(StringComparer.Ordinal).Count());
        Assert.True(gm.controlAvatars!.FailedToJoinRoomWindow!.activeSelf);
        Assert.DoesNotContain(room.Calls, c => c.StartsWith("join-random", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_public_room_retries_the_public_search_and_never_opens_a_private_room()
    {
        room.NotifyLobby();
        manager.JoinRoomAndStartGame();
        host.RunFor(0.2);
        room.NotifyJoinRandomFailed();
        host.RunFor(0.2);
        // Taken after the first search and the first create, so any growth in the count below
        // comes after the refusal.
        var before = room.Calls.Count;
        room.NotifyCreateFailed(RoomFailureReason.ServerError);
        host.RunFor(2);
        Assert.DoesNotContain(room.Calls, c => c.StartsWith("create-named ", StringComparison.Ordinal));
        Assert.True(room.Calls.Count > before, string.Join(", ", room.Calls));
    }
}
