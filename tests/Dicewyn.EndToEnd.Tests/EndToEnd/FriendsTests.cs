/*
 * Runs several simulated clients against one game server to check friendships, online status,
 * private-room challenges, friend requests in a match and blocking. Tests make guests through
 * Players, usually link them with Befriend, and then act through screen paths or, where a screen
 * would not allow it, through code run inside a client. Most checks on absence first wait for a
 * log line or a later message that proves the event was handled, because a missing dialog might
 * otherwise just be late. Challenge and InAMatch bring two clients to the common starting points,
 * a private room with an invitation sent and a running public match.
 */
using System.Diagnostics;
using System.Globalization;
using Dicewyn.EndToEnd.Tests.Support;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Events;
using Dicewyn.Game.Core.Match;
using Dicewyn.Game.Online;
using Dicewyn.Game.Platform;
using Dicewyn.Sim.Online;
using Xunit;
using Xunit.Abstractions;

namespace Dicewyn.EndToEnd.Tests.EndToEnd;

[Collection(GameServerCollection.Name)]
public sealed class FriendsTests(GameServer server, ITestOutputHelper output)
{
    /// <summary>
    /// Ends in a slash because row names are appended directly: "Friend_" or "Blocked_" followed by
    /// the player's id.
    /// </summary>
    private const string List = "FriendsWindow/Panel/List/";
    private const string Invitation = "InvitationDialog";
    private const string FriendRequest = "FriendRequestDialog";
    /// <summary>
    /// The limit for WaitReal, used where the answer has to travel through the server or the chat.
    /// Wait takes its own plain number instead.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private static void Press(OnlineClient client, string path) => Assert.True(client.Click(path), path + ": " + Players.LastError(client));

    /// <summary>
    /// Reads the row on the viewer's friends screen, so that screen has to be open with the friend
    /// listed.
    /// </summary>
    private static string Status(OnlineClient viewer, OnlineClient friend) => viewer.TextOf(List + "Friend_" + friend.PlayFabId + "/StatusText");

    // A backend request made as the player, awaited; returns the error code or null.
    private static string? Ask(Players players, OnlineClient who, Action<IBackendService, Action, Action<BackendError>> request)
    {
        var done = false;
        string? error = null;
        // GameManager.Instance is looked up inside Do, so the request goes out as this player and
        // not as another client of the test.
        who.Do(() => request(GameManager.Instance.backendService!, () => done = true, e =>
        {
            // The code is stored before done is set, so the wait cannot end with the error still
            // missing.
            error = e.Code;
            done = true;
        }));
        players.WaitReal(() => done, Patience, "the backend's answer to " + who.Name);
        return error;
    }

    /// <summary>
    /// Adding works in one direction only, so both players have to add each other. A null answer
    /// means success, and the method returns once both adds are confirmed.
    /// </summary>
    private static void Befriend(Players players, OnlineClient a, OnlineClient b)
    {
        Assert.Null(Ask(players, a, (api, ok, fail) => api.AddFriend(new AddFriendRequest(b.PlayFabId), ok, fail)));
        Assert.Null(Ask(players, b, (api, ok, fail) => api.AddFriend(new AddFriendRequest(a.PlayFabId), ok, fail)));
    }

    /// <summary>
    /// Asks the backend rather than reading the screen, so it also works during a match. A failed
    /// request ends the wait too and yields an empty list instead of a timeout.
    /// </summary>
    private static List<string> FriendsOf(Players players, OnlineClient who)
    {
        var ids = new List<string>();
        var done = false;
        who.Do(() => GameManager.Instance.backendService!.GetFriendsList(new GetFriendsListRequest(), r =>
        {
            ids.AddRange(r.Friends.Select(f => f.FriendPlayerId));
            done = true;
        }, _ => done = true));
        players.WaitReal(() => done, Patience, "the friends list of " + who.Name);
        return ids;
    }

    /// <summary>
    /// Starts from the main menu with the friends screen closed, and returns once the friend's row
    /// exists. Status and name in that row may still be on their way.
    /// </summary>
    private static void OpenFriends(Players players, OnlineClient viewer, OnlineClient friend)
    {
        Press(viewer, "MenuCanvas/Main/FriendsButton");
        players.WaitReal(() => viewer.IsActive(List + "Friend_" + friend.PlayFabId), Patience, friend.Name + " on the friends screen of " + viewer.Name);
    }

    // Prints how long after a change (timed from the start given) the friend's screen showed it; a figure, not a check.
    private void WaitForStatus(Players players, OnlineClient viewer, OnlineClient friend, string shown, string change, Stopwatch? since = null)
    {
        // With a stopwatch passed in, the figure also covers the action that caused the change;
        // without one it counts from this call.
        var watch = since ?? Stopwatch.StartNew();
        players.WaitReal(() => Status(viewer, friend) == shown, Patience, viewer.Name + " seeing " + friend.Name + " " + shown);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{change}: \"{shown}\" on the friend's screen after {watch.Elapsed.TotalMilliseconds:0} ms"));
    }

    /// <summary>
    /// Starts from the main menu and accepts the match settings as they stand.
    /// </summary>
    private static void PlayOffline(Players players, OnlineClient client)
    {
        Press(client, "MenuCanvas/Main/PlayOfflineButton");
        Press(client, "GameConfiguration/Panel/PlayButton");
        players.Wait(() => client.Scene == "GameScene", 30, client.Name + " in an offline match");
    }

    [Fact]
    public void Two_friends_see_each_other_online_in_a_match_and_offline()
    {
        using var players = new Players(server);
        var a = players.Guest();
        var b = players.Guest();
        Befriend(players, a, b);

        OpenFriends(players, a, b);
        OpenFriends(players, b, a);
        WaitForStatus(players, a, b, "Online", "list opened");
        WaitForStatus(players, b, a, "Online", "list opened");
        Assert.Equal(Dicewyn.Game.Account.FacebookFriendsMenu.OnlineColor, a.Read(() => a.Client.Get<Image>(List + "Friend_" + b.PlayFabId + "/StatusIndicator").color));

        // The player has to leave the friends screen to reach the menu button for the offline
        // match. The other player's screen stays open, since the status changes are watched there.
        Press(b, "FriendsWindow/Panel/CloseButton");
        players.Wait(() => !b.IsActive("FriendsWindow"), 5, "the friends screen closed");
        PlayOffline(players, b);
        WaitForStatus(players, a, b, "In a match", "match started");
        // Started before leaving, so the time the departure itself takes is part of the printed
        // figure.
        var left = Stopwatch.StartNew();
        b.LeaveMatch();
        WaitForStatus(players, a, b, "Online", "match left", left);
        Assert.Equal("MenuScene", b.Scene);

        // The chat connection closing as the program does when it quits.
        var quit = Stopwatch.StartNew();
        // Only the chat is cut while the client keeps running, so the status shown to friends must
        // follow the chat connection.
        b.Do(() => OnlineServices.Current.Chat!.Disconnect());
        WaitForStatus(players, a, b, "Offline", "quit", quit);
        Assert.Equal(Dicewyn.Game.Account.FacebookFriendsMenu.OfflineColor, a.Read(() => a.Client.Get<Image>(List + "Friend_" + b.PlayFabId + "/StatusIndicator").color));
    }

    // The challenger's private room, once the invitation is on its way.
    private static string Challenge(Players players, OnlineClient inviter, OnlineClient invited)
    {
        // Both players must already be friends and the inviter in the main menu. The name returned
        // is also the code that the invitation carries.
        OpenFriends(players, inviter, invited);
        // The row can appear before its name has been fetched, so the invite button is pressed
        // only after the name has arrived.
        players.WaitReal(() => inviter.TextOf(List + "Friend_" + invited.PlayFabId + "/FriendName").Length > 0, Patience, "the friend's name");
        Press(inviter, List + "Friend_" + invited.PlayFabId + "/InviteFriendButton");
        players.Wait(() => !inviter.IsActive("FriendsWindow"), 5, "the friends screen closed");
        // Being in the room is not enough, because the invitation goes out as a separate step. The
        // log line confirms that it was sent.
        players.WaitReal(() => inviter.InRoom && inviter.LogContains("Send invitation to: " + invited.PlayFabId), Patience, "the challenger's private room");
        return inviter.Room!.Name;
    }

    [Fact]
    public void An_accepted_challenge_brings_both_into_the_challengers_private_room_and_through_a_whole_match()
    {
        using var players = new Players(server);
        var a = players.Guest();
        var b = players.Guest();
        a.SetPref("Coins", 5000);
        b.SetPref("Coins", 5000);
        Befriend(players, a, b);
        // Remembered so that the test can tell a stake taken over on acceptance from one taken
        // over as soon as the invitation shows.
        var stakeBefore = b.Read(() => b.Manager.payoutCoins);

        var room = Challenge(players, a, b);
        Assert.True(PrivateRoomCode.IsValid(room), room);
        players.WaitReal(() => b.IsActive(Invitation), Patience, "the invitation");
        Assert.Equal(a.DisplayName + " invite you to private room.", b.TextOf(Invitation + "/Panel/Message"));
        Assert.Equal("500", b.TextOf(Invitation + "/Panel/StakeText"));
        // The stake is the invitation's only once it is accepted.
        Assert.Equal(stakeBefore, b.Read(() => b.Manager.payoutCoins));

        Press(b, Invitation + "/Panel/AcceptButton");
        // Checked from both ends: the invited player has joined, and the challenger's client has
        // counted the newcomer.
        players.WaitReal(() => b.InRoom && a.Room?.PlayerCount == 2, Patience, "the invited player in the room");
        Assert.Equal(room, b.Room?.Name);
        Assert.Equal(500, b.Read(() => b.Manager.payoutCoins));

        // A button that is missing or not yet built counts as not pressable, so the wait simply
        // goes on until it can be clicked.
        players.Wait(() => a.Read(() => a.Client.Find("MatchPlayersCanvas/StartPrivateButton")?.GetComponent<Button>()?.interactable ?? false), 30, "the start");
        Press(a, "MatchPlayersCanvas/StartPrivateButton");
        players.Wait(() => a.Scene == "GameScene" && b.Scene == "GameScene", 30, "both in the match");
        // Each player started with 5000 and pays the stake of 500, which leaves 4500.
        players.Wait(() => a.Coins == 4500 && b.Coins == 4500, 10, "both stakes");
        a.AutoPlay = true;
        b.AutoPlay = true;
        players.Wait(() => a.MatchEnded && b.MatchEnded, 3600, "the end of the match");
        // Two empty lists would also be equal, so this has to hold before the comparison below
        // means anything.
        Assert.NotEmpty(a.Hashes);
        Assert.Equal(a.Hashes, b.Hashes);
        a.LeaveMatch();
        b.LeaveMatch();
    }

    [Fact]
    public void Accepting_while_in_a_room_leaves_it_first_and_joins_the_challengers_room_once()
    {
        using var players = new Players(server);
        var a = players.Guest();
        var b = players.Guest();
        b.SetPref("Coins", 5000);
        Befriend(players, a, b);
        // The invited player opens a room of their own first, so accepting has to leave one room
        // before joining another.
        Press(b, "MenuCanvas/Main/PrivateRoomButton");
        Press(b, "GameConfiguration/Panel/PrivateRoomJoin/CreateRoomButton");
        players.Wait(() => b.InRoom, 30, "the invited player's own room");
        var own = b.Room!.Name;

        var room = Challenge(players, a, b);
        players.WaitReal(() => b.IsActive(Invitation), Patience, "the invitation");
        Press(b, Invitation + "/Panel/AcceptButton");
        players.WaitReal(() => b.Room?.Name == room && a.Room?.PlayerCount == 2, Patience, "the invited player in the challenger's room");
        Assert.NotEqual(own, room);
        // Runs on after the join so that a second attempt or a fall back into the old room would
        // show. The log must hold exactly one join line for this room.
        players.Group.RunFor(3);
        Assert.Equal(room, b.Room?.Name);
        Assert.Single(b.RecentLog(), line => line.Contains("Trying to join room: " + room, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("declined")]
    [InlineData("switched off")]
    public void A_declined_or_switched_off_challenge_tells_the_challenger_nothing(string answer)
    {
        using var players = new Players(server);
        var a = players.Guest();
        var b = players.Guest();
        Befriend(players, a, b);
        if (answer == "switched off")
        {
            // A value of 1 switches the invitations off. It is set before the challenge is sent.
            b.SetPref(StaticStrings.PrivateRoomKey, 1);
        }
        // Lines up to here are skipped in the final search. The challenger's own "Send invitation
        // to: " line does not trip that search: it is case-sensitive, and "invitation" contains
        // neither "Invitation" nor "invite".
        var aLogBefore = a.RecentLog().Count();

        var room = Challenge(players, a, b);
        if (answer == "declined")
        {
            players.WaitReal(() => b.IsActive(Invitation), Patience, "the invitation");
            Press(b, Invitation + "/Panel/RejectButton");
            players.Wait(() => !b.IsActive(Invitation), 5, "the invitation closed");
        }
        else
        {
            // This line proves that the challenge arrived and was turned away, so the missing
            // dialog is not merely late.
            players.WaitReal(() => b.LogContains("Invitations OFF"), Patience, "the switched-off invitation");
            Assert.False(b.IsActive(Invitation));
        }

        // Gives a reply time to reach the challenger before its absence is checked.
        players.Group.RunFor(5);
        Assert.False(b.InRoom);
        Assert.Equal(1, a.Room?.PlayerCount);
        Assert.Equal(room, a.Room?.Name);
        // Nothing came back to the challenger: no message, no dialog.
        Assert.DoesNotContain(a.RecentLog().Skip(aLogBefore), line => line.Contains("Invitation", StringComparison.Ordinal) || line.Contains("invite", StringComparison.Ordinal));
        Assert.False(a.IsActive(Invitation));
    }

    /// <summary>
    /// A sent text is split at semicolons into keyword, name, stake and room. The sender strips
    /// semicolons from the name, so "An;n" becomes "Ann" and ";;;" leaves nothing before the space.
    /// In raw text "An;n" makes five fields. A minus sign or a leading space in the stake is
    /// refused just like letters. The last row has four fields, the room being empty, so it passes
    /// the count and fails on the room. Where the shown text is null, the stake is not looked at.
    /// </summary>
    public static TheoryData<string, string?, string, string?> Invitations => new()
    {
        // what the inviter sends (a name to challenge with, or a raw text), the text shown, the stake shown, the log line of a drop
        { "name:Ann", "Ann invite you to private room.", "1000", null },
        { "name:An;n", "Ann invite you to private room.", "1000", null },
        { "name:;;;", " invite you to private room.", "1000", null },
        { "text:INVITE_TO_PLAY_PRIVATE;An;n;1000;12345678", null, "", "Invitation dropped: expected 4 fields, got 5" },
        { "text:INVITE_TO_PLAY_PRIVATE;Ann;1000", null, "", "Invitation dropped: expected 4 fields, got 3" },
        { "text:INVITE_TO_PLAY_PRIVATE;Ann;lots;12345678", null, "", "Invitation dropped: the stake is not a number: lots" },
        { "text:INVITE_TO_PLAY_PRIVATE;Ann;-500;12345678", null, "", "Invitation dropped: the stake is not a number: -500" },
        { "text:INVITE_TO_PLAY_PRIVATE;Ann; 1000;12345678", null, "", "Invitation dropped: the stake is not a number:  1000" },
        { "text:INVITE_TO_PLAY_PRIVATE;Ann;1000;", null, "", "Invitation dropped: no room" },
    };

    [Theory]
    [MemberData(nameof(Invitations))]
    public void Invitations_carry_no_separator_in_the_name_and_malformed_ones_are_dropped_with_a_log_line(string sent, string? shown, string stake, string? dropped)
    {
        using var players = new Players(server);
        // The two guests are not made friends here, so an invitation also arrives from a stranger.
        var a = players.Guest();
        var b = players.Guest();
        // A "name:" row goes through the game's own challenge call and tests how the sender cleans
        // the name. A "text:" row skips that call and tests how the receiver reads a malformed
        // message.
        if (sent.StartsWith("name:", StringComparison.Ordinal))
        {
            a.Do(() =>
            {
                GameManager.Instance.nameMy = sent["name:".Length..];
                // This argument already joins stake and room with a semicolon, so only the name
                // may be cleaned, not the whole message.
                GameManager.Instance.playfabManager!.challengeFriend(b.PlayFabId, "1000;12345678");
            });
        }
        else
        {
            a.Do(() => OnlineServices.Current.Chat!.SendPrivateMessage(b.PlayFabId, sent["text:".Length..]));
        }

        if (shown is not null)
        {
            players.WaitReal(() => b.IsActive(Invitation), Patience, "the invitation");
            Assert.Equal(shown, b.TextOf(Invitation + "/Panel/Message"));
            Assert.Equal(stake, b.TextOf(Invitation + "/Panel/StakeText"));
            Assert.Equal("12345678", b.Read(() => b.Client.Find(Invitation)!.GetComponent<Dicewyn.Game.Account.PhotonChatListener>()!.roomName));
        }
        else
        {
            // In the data a row without a shown text does name a log line, so dropped is not null
            // here.
            players.WaitReal(() => b.LogContains(dropped!), Patience, "the drop: " + dropped);
            Assert.False(b.IsActive(Invitation));
        }
    }

    /// <summary>
    /// Each case breaks one condition for joining: the stake differs from the room's, the room does
    /// not exist, or the room is public.
    /// </summary>
    [Theory]
    [InlineData("another stake")]
    [InlineData("no such room")]
    [InlineData("a public room")]
    public void An_accepted_invitation_leads_only_into_an_open_private_room_at_its_stake(string room)
    {
        using var players = new Players(server);
        var a = players.Guest();
        var b = players.Guest();
        b.SetPref("Coins", 5000);
        string code;
        if (room == "a public room")
        {
            // Searching alone for a two-player match leaves this player waiting in a public room
            // whose stake is 500.
            a.Search(MyGameMode.Classic, 2, 500);
            players.Wait(() => a.InRoom, 30, "a public room");
            code = a.Room!.Name;
        }
        else
        {
            Befriend(players, a, b);
            code = Challenge(players, a, b);
            players.WaitReal(() => b.IsActive(Invitation), Patience, "the real invitation");
            // The real invitation must be gone first, or the wait for the forged one would be met
            // by the dialog still on screen.
            Press(b, Invitation + "/Panel/RejectButton");
            players.Wait(() => !b.IsActive(Invitation), 5, "the real invitation declined");
        }
        // The real room has a stake of 500, so 1000 is the wrong one. For a missing room 99999999
        // is used, or 99999998 if the real code happens to be 99999999. The public room gets its
        // right stake, so being public is the only reason left to refuse it.
        var (stake, target) = room switch
        {
            "another stake" => ("1000", code),
            "no such room" => ("500", code == "99999999" ? "99999998" : "99999999"),
            _ => ("500", code),
        };
        // Sent as raw chat text, because the game's own invite button would only offer the real
        // room and stake.
        a.Do(() => OnlineServices.Current.Chat!.SendPrivateMessage(b.PlayFabId, "INVITE_TO_PLAY_PRIVATE;A;" + stake + ";" + target));
        players.WaitReal(() => b.IsActive(Invitation), Patience, "the forged invitation");

        // The forged invitation still opens the dialog; the room is only checked once it is
        // accepted.
        Press(b, Invitation + "/Panel/AcceptButton");
        players.WaitReal(() => b.LogContains("Invitation's room refused: " + target), Patience, "the refusal");
        players.Wait(() => b.IsActive("SharedDialog"), 5, "the refusal's dialog");
        Assert.Equal(Dicewyn.Game.Account.PhotonChatListener.RoomGone, b.TextOf("SharedDialog/Panel/Message"));
        // After some more time the invited player must still be outside and the other one alone in
        // the room, so the refusal was not followed by a late join.
        players.Group.RunFor(2);
        Assert.False(b.InRoom);
        Assert.Equal(1, a.Room?.PlayerCount);
    }

    // Two guests in one public match, each seeing the other's seat; friends first when asked.
    private static (OnlineClient A, OnlineClient B) InAMatch(Players players, bool friends = false)
    {
        var a = players.Guest();
        var b = players.Guest();
        if (friends)
        {
            Befriend(players, a, b);
        }
        // The first player must be in a room before the second one searches, so that the second
        // finds that room instead of opening another. The room fills at two and the match starts.
        a.Search(MyGameMode.Classic, 2, 500);
        players.Wait(() => a.InRoom, 30, "a room");
        b.Search(MyGameMode.Classic, 2, 500);
        players.Wait(() => a.Scene == "GameScene" && b.Scene == "GameScene", 30, "the match");
        // The game scene can be loaded before the players are ready, so both controllers are
        // checked as well.
        players.Wait(() => Match(a) is { AllPlayersReady: true } && Match(b) is { AllPlayersReady: true }, 30, "both ready");
        return (a, b);
    }

    /// <summary>
    /// Gives null while the client has no match controller, which the pattern in InAMatch treats as
    /// not ready.
    /// </summary>
    private static GameGUIController? Match(OnlineClient client) => client.Read(EngineObject.FindObjectOfType<GameGUIController>);

    /// <summary>
    /// Calls the controller with the other player's id instead of clicking a seat, so it works only
    /// while the viewer is in a match.
    /// </summary>
    private static void OpenProfile(OnlineClient viewer, OnlineClient of) => viewer.Do(() => EngineObject.FindObjectOfType<GameGUIController>()!.ButtonClick(of.PlayFabId));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_friend_request_in_a_match_accepted_on_the_other_side_makes_both_friends_and_switched_off_shows_nothing(bool requestsOn)
    {
        using var players = new Players(server);
        var (a, b) = InAMatch(players);
        if (!requestsOn)
        {
            // Set while the match is already running, so the switch has to take effect without a
            // restart.
            b.SetPref(StaticStrings.FriendsRequestesKey, 1);
        }

        OpenProfile(a, b);
        Assert.True(a.IsActive("PlayerInfoWindow/Panel/AddFriendButton"));
        Press(a, "PlayerInfoWindow/Panel/AddFriendButton");
        players.WaitReal(() => a.LogContains("Added friend successfully"), Patience, "the sent request");
        // The sender has the other player as a friend at once, before any acceptance. The other
        // side stays without one until it accepts.
        Assert.Equal([b.PlayFabId], FriendsOf(players, a));

        if (!requestsOn)
        {
            // Waiting for this line shows that the request came through and was held back by the
            // switch.
            players.WaitReal(() => b.LogContains("Invitations OFF"), Patience, "the switched-off request");
            players.Group.RunFor(2);
            Assert.False(b.IsActive(FriendRequest));
            Assert.Empty(FriendsOf(players, b));
            return;
        }
        players.WaitReal(() => b.IsActive(FriendRequest), Patience, "the friend request");
        // The card's event 192 went along and was let through, with nothing acting on it.
        Assert.False(b.LogContains("Dropped event 192"));
        Assert.Equal(a.DisplayName + " want to add you to Friends", b.TextOf(FriendRequest + "/Panel/Message"));
        Press(b, FriendRequest + "/Panel/AcceptButton");
        players.WaitReal(() => b.LogContains("Added friend successfully"), Patience, "the request accepted");
        // Accepting adds the sender in the opposite direction, which completes the friendship.
        Assert.Equal([a.PlayFabId], FriendsOf(players, b));

        // Friends already: the profile offers no request any more, on either side.
        OpenProfile(a, b);
        Assert.False(a.IsActive("PlayerInfoWindow/Panel/AddFriendButton"));
        OpenProfile(b, a);
        Assert.False(b.IsActive("PlayerInfoWindow/Panel/AddFriendButton"));
    }

    [Fact]
    public void An_opponent_who_is_a_friend_at_the_start_of_the_match_is_offered_no_friend_request()
    {
        using var players = new Players(server);
        var (a, b) = InAMatch(players, friends: true);
        // The result of this check decides whether the profile offers a request, so the profile is
        // opened only after both clients have logged it.
        players.WaitReal(() => a.LogContains("Already friends") && b.LogContains("Already friends"), Patience, "the friends check");
        OpenProfile(a, b);
        Assert.False(a.IsActive("PlayerInfoWindow/Panel/AddFriendButton"));
        // Shows that the profile window really is open, so the missing add button is not just a
        // closed window.
        Assert.True(a.IsActive("PlayerInfoWindow/Panel/BlockButton"));
    }

    [Fact]
    public void A_blocked_player_shows_no_bubble_and_its_friend_requests_and_challenges_never_arrive_until_unblocked()
    {
        using var players = new Players(server);
        var (a, b) = InAMatch(players);
        // The blocker first adds the other player, so that the later look at the friends list
        // shows the block removing an existing friend.
        Assert.Null(Ask(players, b, (api, ok, fail) => api.AddFriend(new AddFriendRequest(a.PlayFabId), ok, fail)));
        var phrase = StaticStrings.chatMessages[0];

        // Before the block a's bubble shows at b.
        a.Do(() => MatchEvents.Raise(EnumPhoton.SendChatMessage, EventText.Chat(phrase, a.PlayFabId)));
        // The control for what follows: without a block the phrase is received and nothing is held
        // back.
        players.WaitReal(() => b.LogContains("Received message " + phrase + " from " + a.PlayFabId), Patience, "the bubble");
        Assert.False(b.LogContains("Message of a blocked player not shown"));

        OpenProfile(b, a);
        Press(b, "PlayerInfoWindow/Panel/BlockButton");
        players.WaitReal(() => b.LogContains("Blocked " + a.PlayFabId), Patience, "the block");
        Assert.DoesNotContain(a.PlayFabId, FriendsOf(players, b));

        // The bubble is not shown.
        a.Do(() => MatchEvents.Raise(EnumPhoton.SendChatMessage, EventText.Chat(phrase, a.PlayFabId)));
        players.WaitReal(() => b.LogContains("Message of a blocked player not shown"), Patience, "the hidden bubble");

        // A friend request: the backend refuses the add as for nobody, and the server drops the event itself.
        Assert.Equal("PlayerNotFound", Ask(players, a, (api, ok, fail) => api.AddFriend(new AddFriendRequest(b.PlayFabId), ok, fail)));
        // Raised directly, since the refused add would keep the normal button from ever sending
        // the event.
        a.Do(() => MatchEvents.Raise(EnumPhoton.AddFriend, EventText.Friend(a.PlayFabId, a.DisplayName, b.PlayFabId)));
        // A challenge straight through the chat.
        a.Do(() => GameManager.Instance.playfabManager!.challengeFriend(b.PlayFabId, "500;12345678"));
        // A marker sent after both, which does arrive: the two before it were dropped, not late.
        a.Do(() => MatchEvents.Raise(EnumPhoton.SendChatMessage, EventText.Chat(StaticStrings.chatMessages[1], a.PlayFabId)));
        // Chat of a blocked player still reaches the client and is logged; only the bubble is held
        // back. That is why such a message can serve as a marker. It uses a different phrase from
        // the earlier ones, so an old log line cannot satisfy the wait.
        players.WaitReal(() => b.LogContains("Received message " + StaticStrings.chatMessages[1]), Patience, "the marker");
        // The challenge travels by the chat and not with the match events, so it gets some extra
        // time before its absence is checked.
        players.Group.RunFor(2);
        Assert.False(b.LogContains("received event: 177"));
        Assert.False(b.IsActive(FriendRequest));
        Assert.False(b.LogContains("Invitation from " + a.PlayFabId));

        // Unblocked from the friends screen, a's challenges arrive again.
        b.LeaveMatch();
        a.LeaveMatch();
        // Both have to be back in the menu, because the unblock button is on the friends screen
        // there.
        players.Wait(() => a.Scene == "MenuScene" && b.Scene == "MenuScene", 30, "both in the menu");
        Press(b, "MenuCanvas/Main/FriendsButton");
        players.WaitReal(() => b.IsActive(List + "Blocked_" + a.PlayFabId), Patience, "the blocked player on the friends screen");
        // The entry shows before its name has been fetched.
        var shownName = a.DisplayName.Length > 13 ? a.DisplayName[..12] + "..." : a.DisplayName;
        // Names over 13 characters are shown as their first 12 and three dots: one of 14 is cut,
        // one of 13 stays whole.
        players.WaitReal(() => b.TextOf(List + "Blocked_" + a.PlayFabId + "/FriendName") == shownName, Patience, "the blocked player's name");
        Press(b, List + "Blocked_" + a.PlayFabId + "/UnblockButton");
        players.WaitReal(() => b.LogContains("Unblocked " + a.PlayFabId), Patience, "the unblock");
        Press(b, "FriendsWindow/Panel/CloseButton");
        // The same call as during the block, so the unblocking is what lets it through. The room
        // need not exist, since the dialog opens before the room is looked up.
        a.Do(() => GameManager.Instance.playfabManager!.challengeFriend(b.PlayFabId, "500;12345678"));
        players.WaitReal(() => b.IsActive(Invitation), Patience, "the challenge after the unblock");
    }
}
