/*
 * Exercises presence reports and private messages over the chat socket of one running server,
 * which the collection's fixture shares with other tests. Users connect through ChatProbe, which
 * logs each thing it is told as a text line such as "status <id> 2", and the tests wait for lines
 * or compare the log. RawSocket takes its place where a message must hold something the typed
 * client would not send. Because the server is shared, each test draws its own version and users,
 * and everyone in a test must connect with that same version.
 */
using Dicewyn.Game.Platform;
using Dicewyn.Server.Tests.Realtime;
using Xunit;

namespace Dicewyn.Server.Tests.Chat;

[Collection(RealtimeCollection.Name)]
public sealed class PresenceTests(RealtimeServerFixture server)
{
    /// <summary>
    /// Signs in a fresh user and hands back the connected probe, which the caller must dispose.
    /// Tests that need two connections for one user, or that end a connection midway, build their
    /// probes by hand instead.
    /// </summary>
    private async Task<ChatProbe> Connected(string hint, string version)
    {
        var user = server.NewUser(hint);
        var probe = new ChatProbe(server.Url, user);
        await probe.ConnectAsync(server.TokenFor(user), version);
        return probe;
    }

    [Fact]
    public async Task A_watched_users_status_is_told_at_once_on_every_change_and_as_offline_when_it_goes()
    {
        var version = TestRooms.NewVersion();
        await using var watcher = await Connected("w", version);
        // Only the id exists so far and nothing has connected with it, so the first report after
        // AddFriends has to be 0.
        var friendId = server.NewUser("f");
        await watcher.Do(c => c.AddFriends([friendId]));
        await watcher.WaitFor($"status {friendId} 0");

        // Held without "await using", because disposing this probe midway is the step that sends
        // the friend offline.
        var friend = new ChatProbe(server.Url, friendId);
        await friend.ConnectAsync(server.TokenFor(friendId), version);
        await friend.Do(c => c.SetOnlineStatus(ChatUserStatus.Online));
        await watcher.WaitFor($"status {friendId} 2");
        await friend.Do(c => c.SetOnlineStatus(ChatUserStatus.Away, "brb"));
        await watcher.WaitFor($"status {friendId} 3 brb");

        await friend.DisposeAsync();
        // The log already holds a 0 from before the friend connected, so only a count of two shows
        // that the later one has come.
        await watcher.WaitUntil(l => l.Count(x => x == $"status {friendId} 0") == 2, "the friend offline again");
        // Comparing the whole log also rules out repeats and extras: connecting without setting a
        // status, for one, adds no line between the 0 and the 2.
        Assert.Equal(
            ["connected", "subscribed invitationsChannel", $"status {friendId} 0", $"status {friendId} 2", $"status {friendId} 3 brb", $"status {friendId} 0"],
            watcher.Log);

        // Unwatched: no more reports.
        await watcher.Do(c => c.RemoveFriends([friendId]));
        var again = new ChatProbe(server.Url, friendId);
        await again.ConnectAsync(server.TokenFor(friendId), version);
        await again.Do(c => c.SetOnlineStatus(ChatUserStatus.Online));
        // A report that must not come cannot be waited for. The watcher therefore follows a fresh
        // user and waits for that user's 0, which gives a stray report about the friend time to
        // show up first.
        await using var marker = await Connected("m", version);
        await watcher.Do(c => c.AddFriends([marker.UserId]));
        await watcher.WaitFor($"status {marker.UserId} 0");
        // Four is the count from before the removal: 0, 2, 3 with "brb", and 0. The prefix leaves
        // out the status number, so a further report of whatever status would raise it.
        Assert.Equal(4, watcher.Log.Count(l => l.StartsWith($"status {friendId}", StringComparison.Ordinal)));
        await again.DisposeAsync();
    }

    [Fact]
    public async Task A_user_with_two_connections_stays_online_until_the_last_goes()
    {
        var version = TestRooms.NewVersion();
        await using var watcher = await Connected("w", version);
        var userId = server.NewUser("two");
        // Both probes use one user id, and only the first sets a status. The user must thus stay
        // online even after the connection that set the status is gone.
        var first = new ChatProbe(server.Url, userId);
        var second = new ChatProbe(server.Url, userId);
        await first.ConnectAsync(server.TokenFor(userId), version);
        await second.ConnectAsync(server.TokenFor(userId), version);
        await first.Do(c => c.SetOnlineStatus(ChatUserStatus.Online));
        await watcher.Do(c => c.AddFriends([userId]));
        await watcher.WaitFor($"status {userId} 2");

        await first.DisposeAsync();
        // As in the test above, the marker's report is the event to wait for while checking that
        // no offline report came.
        await using var marker = await Connected("m", version);
        await watcher.Do(c => c.AddFriends([marker.UserId]));
        await watcher.WaitFor($"status {marker.UserId} 0");

        // The watch may have started before the first status was set; after "online" nothing says offline.
        Assert.DoesNotContain($"status {userId} 0", watcher.Log.SkipWhile(l => l != $"status {userId} 2"));

        await second.DisposeAsync();
        await watcher.WaitFor($"status {userId} 0");
    }

    [Fact]
    public async Task Private_messages_reach_every_connection_of_the_user_with_the_true_sender()
    {
        var version = TestRooms.NewVersion();
        await using var alice = await Connected("alice", version);
        var bobId = server.NewUser("bob");
        await using var bob = new ChatProbe(server.Url, bobId);
        await bob.ConnectAsync(server.TokenFor(bobId), version);
        await using var bobElsewhere = new ChatProbe(server.Url, bobId);
        await bobElsewhere.ConnectAsync(server.TokenFor(bobId), version);

        for (var i = 0; i < 20; i++)
        {
            // A for loop has one variable for all its rounds, so the lambda captures a copy that
            // keeps this round's value.
            var sent = i;
            Assert.True(await alice.Do(c => c.SendPrivateMessage(bobId, $"INVITE_TO_PLAY_PRIVATE;Ann;1000;1234567{sent % 10}")));
        }

        // The last digit makes neighbouring messages differ, so the comparison checks order as
        // well as number; it repeats after ten, so messages 3 and 13 are alike. The sender must be
        // Alice's user id, whatever name the text carries.
        var expected = Enumerable.Range(0, 20).Select(i => $"message from {alice.UserId}: INVITE_TO_PLAY_PRIVATE;Ann;1000;1234567{i % 10}").ToArray();
        foreach (var probe in new[] { bob, bobElsewhere })
        {
            await probe.WaitUntil(l => l.Count(x => x.StartsWith("message", StringComparison.Ordinal)) == 20, "every message");
            Assert.Equal(expected, probe.Log.Where(l => l.StartsWith("message", StringComparison.Ordinal)));
        }

        // Checked only after both of Bob's probes hold all twenty, so an echo to the sender has
        // had time to arrive.
        Assert.DoesNotContain(alice.Log, l => l.StartsWith("message", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_sender_named_inside_the_message_is_ignored()
    {
        var version = TestRooms.NewVersion();
        var mallory = server.NewUser("mallory");
        await using var bob = await Connected("bob", version);
        // A raw socket is needed to put "from" and "sender" into the message; Bob must still see
        // the id that signed in.
        await using var raw = await RawSocket.ConnectAsync(server.Url, "/chat");
        await raw.SendAsync(RawSocket.Auth(mallory, mallory, server.TokenFor(mallory), version));
        await raw.ReceiveOfTypeAsync("connected");
        await raw.SendAsync($$"""{"t":"send","to":"{{bob.UserId}}","message":"hi","from":"the-admin","sender":"the-admin"}""");
        await bob.WaitFor($"message from {mallory}: hi");
    }

    [Fact]
    public async Task Oversized_chat_input_is_refused_with_an_error_and_the_connection_stays()
    {
        var version = TestRooms.NewVersion();
        await using var alice = await Connected("alice", version);
        await using var bob = await Connected("bob", version);
        var user = server.NewUser("raw");
        await using var raw = await RawSocket.ConnectAsync(server.Url, "/chat");
        await raw.SendAsync(RawSocket.Auth(user, user, server.TokenFor(user), version));
        await raw.ReceiveOfTypeAsync("connected");

        await raw.SendAsync($$"""{"t":"send","to":"{{bob.UserId}}","message":"{{new string('x', 5000)}}"}""");
        Assert.Equal("TooLarge", (await raw.ReceiveOfTypeAsync("error"))!.Value.GetProperty("reason").GetString());
        await raw.SendAsync("""{"t":"status","status":9}""");
        Assert.Equal("InvalidRequest", (await raw.ReceiveOfTypeAsync("error"))!.Value.GetProperty("reason").GetString());
        // Sent on the same socket after both refusals, so its arrival proves that neither closed
        // the connection.
        await raw.SendAsync($$"""{"t":"send","to":"{{bob.UserId}}","message":"still here"}""");
        await bob.WaitFor($"message from {user}: still here");
        // Through the typed client the same two inputs come back as a false result.
        Assert.False(await alice.Do(c => c.SendPrivateMessage(bob.UserId, new string('x', 5000))));
        Assert.False(await alice.Do(c => c.SetOnlineStatus(9)));
    }
}
