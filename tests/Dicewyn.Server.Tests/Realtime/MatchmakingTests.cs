/*
 * Tests matchmaking, lobby lookups and the limit on lookups by name through probes connected to a
 * shared server. Each test takes a fresh version for its probes, sets up rooms through host
 * probes, and lets other probes join or look them up. Answers arrive later as log lines or
 * callbacks, so every step waits for its answer before the next one relies on it. Find wraps a
 * lookup as a task and also serves as a marker that earlier requests on the same connection have
 * been handled.
 */
using Dicewyn.Game.Platform;
using Xunit;

namespace Dicewyn.Server.Tests.Realtime;

[Collection(RealtimeCollection.Name)]
public sealed class MatchmakingTests(RealtimeServerFixture server)
{
    /// <summary>
    /// A seeker's size of 0 accepts the room whatever its size, while any other must equal the
    /// host's: 2 meets a room for 2 and 4 does not. The key must match as a whole, so a different
    /// mode, player count or score is enough to miss.
    /// </summary>
    [Theory]
    [InlineData("ClassicTwoPlayer500", 2, "ClassicTwoPlayer500", 0, true)]
    [InlineData("ClassicTwoPlayer500", 2, "ClassicTwoPlayer500", 2, true)]
    [InlineData("ClassicFourPlayer500", 4, "ClassicTwoPlayer500", 0, false)]
    [InlineData("ClassicTwoPlayer1000", 2, "ClassicTwoPlayer500", 0, false)]
    [InlineData("ClassicTwoPlayer500", 2, "ClassicTwoPlayer500", 4, false)]
    [InlineData("QuickTwoPlayer500", 2, "ClassicTwoPlayer500", 0, false)]
    public async Task A_random_join_meets_only_an_equal_match_key(string hostKey, int hostMax, string seekerKey, int seekerMax, bool meets)
    {
        var version = TestRooms.NewVersion();
        await using var host = await server.ConnectedProbeAsync("host", version);
        await using var seeker = await server.ConnectedProbeAsync("seek", version);
        await host.Do(r => r.CreateRoom(null, TestRooms.Random(hostMax, hostKey)));
        await host.WaitForPrefix("joined");

        await seeker.Do(r => r.JoinRandomRoom(TestRooms.Expect(seekerKey), seekerMax));
        if (meets)
        {
            await seeker.WaitFor("joined 2");
            Assert.Equal(await host.Read(r => r.CurrentRoom!.Name), await seeker.Read(r => r.CurrentRoom!.Name));
            Assert.Equal(hostKey, await seeker.Read(r => r.CurrentRoom!.Properties["m"].Text));
            Assert.Equal("1,2;2.1,2.2", await seeker.Read(r => r.CurrentRoom!.Properties["bt"].Text));
        }
        else
        {
            await seeker.WaitFor("random-failed NoMatchFound");
            // A failed search leaves the seeker connected and outside any room, not cut off.
            Assert.Equal(RoomConnectionState.ConnectedToMaster, await seeker.Read(r => r.State));
        }
    }

    [Fact]
    public async Task Closed_hidden_and_private_rooms_are_not_found_at_random()
    {
        var version = TestRooms.NewVersion();
        await using var closed = await server.ConnectedProbeAsync("closed", version);
        await using var hidden = await server.ConnectedProbeAsync("hidden", version);
        await using var privateHost = await server.ConnectedProbeAsync("private", version);
        await using var seeker = await server.ConnectedProbeAsync("seek", version);
        await closed.Do(r => r.CreateRoom(null, TestRooms.Random(2, "ClassicTwoPlayer500")));
        await hidden.Do(r => r.CreateRoom(null, TestRooms.Random(2, "ClassicTwoPlayer500")));
        await privateHost.Do(r => r.CreateRoom("87654321", TestRooms.Private(500)));
        await closed.WaitForPrefix("joined");
        await hidden.WaitForPrefix("joined");
        await privateHost.WaitForPrefix("joined");
        // One room is closed but still visible, the other hidden but still open, so each flag has
        // to keep a room out of the search by itself.
        await closed.Do(r => r.SetRoomOpen(false));
        await hidden.Do(r => r.SetRoomVisible(false));

        // A lookup answered on the same connection means the flags before it are in force.
        await Find(closed, "x");
        await Find(hidden, "x");
        await seeker.Do(r => r.JoinRandomRoom(TestRooms.Expect("ClassicTwoPlayer500"), 0));
        await seeker.WaitFor("random-failed NoMatchFound");
    }

    [Fact]
    public async Task Seekers_asking_at_once_fill_a_room_exactly_and_never_share_a_seat()
    {
        var version = TestRooms.NewVersion();
        await using var host = await server.ConnectedProbeAsync("host", version);
        await host.Do(r => r.CreateRoom(null, TestRooms.Random(4, "MasterFourPlayer2000")));
        await host.WaitForPrefix("joined");

        // Eight seekers compete for three seats, as the host already holds one of the four. They
        // are connected beforehand so that the joins themselves run at the same time.
        var seekers = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => server.ConnectedProbeAsync("s" + i, version)));
        try
        {
            await Task.WhenAll(seekers.Select(s => s.Do(r => r.JoinRandomRoom(TestRooms.Expect("MasterFourPlayer2000"), 0))));
            foreach (var s in seekers)
            {
                // Either answer ends the wait, since which seekers win is not known in advance.
                await s.WaitUntil(l => l.Any(x => x.StartsWith("joined", StringComparison.Ordinal) || x.StartsWith("random-failed", StringComparison.Ordinal)), "an answer");
            }

            var joined = seekers.Where(s => s.Log.Any(l => l.StartsWith("joined", StringComparison.Ordinal))).ToArray();
            Assert.Equal(3, joined.Length);
            var actors = joined.Select(s => s.Log.Single(l => l.StartsWith("joined", StringComparison.Ordinal))).Order(StringComparer.Ordinal).ToArray();
            // Three different numbers, with none missing or repeated, show that no two seekers
            // were given the same seat.
            Assert.Equal(["joined 2", "joined 3", "joined 4"], actors);
            // The host learns of joins by notice, so its player count is read only after the last
            // one has arrived.
            await host.WaitForPrefix("entered 4");
            Assert.Equal(4, await host.Read(r => r.CurrentRoom!.PlayerCount));

            // Full: neither by name nor at random.
            var late = seekers.First(s => !joined.Contains(s));
            // This seeker already logged a failed random join; left in place, that line could
            // satisfy the second wait below before the new answer comes.
            late.Clear();
            var name = await host.Read(r => r.CurrentRoom!.Name);
            await late.Do(r => r.JoinRoom(name));
            await late.WaitFor("join-failed RoomFull");
            await late.Do(r => r.JoinRandomRoom(TestRooms.Expect("MasterFourPlayer2000"), 0));
            await late.WaitFor("random-failed NoMatchFound");
        }
        finally
        {
            // Disposed by hand because the probes sit in an array, and in a finally so that a
            // failed assertion does not leave them connected.
            foreach (var s in seekers)
            {
                await s.DisposeAsync();
            }
        }
    }

    [Fact]
    public async Task A_public_room_emptied_is_made_again_under_its_name_from_scratch_and_a_private_code_never_is()
    {
        var version = TestRooms.NewVersion();
        await using var privateHost = await server.ConnectedProbeAsync("private", version);
        // This private room is emptied before the public one. If private names were reused too,
        // the later host could be handed this one and the name check would fail.
        await privateHost.Do(r => r.CreateRoom("97531864", TestRooms.Private(500)));
        await privateHost.WaitForPrefix("joined");
        await privateHost.Do(r => r.LeaveRoom());
        await privateHost.WaitFor("left");

        await using var first = await server.ConnectedProbeAsync("first", version);
        await using var second = await server.ConnectedProbeAsync("second", version);
        await first.Do(r => r.CreateRoom(null, TestRooms.Random(2, "ClassicTwoPlayer500")));
        await first.WaitFor("joined 1");
        await second.Do(r => r.JoinRandomRoom(TestRooms.Expect("ClassicTwoPlayer500"), 0));
        await second.WaitFor("joined 2");
        var name = await first.Read(r => r.CurrentRoom!.Name);
        await first.Do(r => r.LeaveRoom());
        await first.WaitFor("left");
        await second.Do(r => r.LeaveRoom());
        // Both players must be out before the next create, as only an emptied room can be made
        // again.
        await second.WaitFor("left");

        // The next public room made here is the emptied one, with nothing of its last match in it.
        await using var host = await server.ConnectedProbeAsync("host", version);
        // Uses another key than the last match, so a property left over from it would show both in
        // the room and in the searches below.
        await host.Do(r => r.CreateRoom(null, TestRooms.Random(2, "ClassicTwoPlayer1000")));
        await host.WaitFor("joined 1");
        Assert.Equal(name, await host.Read(r => r.CurrentRoom!.Name));
        Assert.Equal(1, await host.Read(r => r.CurrentRoom!.PlayerCount));
        Assert.Equal("ClassicTwoPlayer1000", await host.Read(r => r.CurrentRoom!.Properties["m"].Text));

        // Found under its new match key only.
        first.Clear();
        await first.Do(r => r.JoinRandomRoom(TestRooms.Expect("ClassicTwoPlayer500"), 0));
        await first.WaitFor("random-failed NoMatchFound");
        // Its log still holds "joined 2" from the first room, which could pass for the answer to
        // the new join.
        second.Clear();
        await second.Do(r => r.JoinRandomRoom(TestRooms.Expect("ClassicTwoPlayer1000"), 0));
        await second.WaitFor("joined 2");
        await host.WaitForPrefix("entered 2");
        Assert.Equal(name, await second.Read(r => r.CurrentRoom!.Name));
    }

    [Fact]
    public async Task A_lookup_by_name_answers_the_listed_properties_of_a_visible_room_only()
    {
        var version = TestRooms.NewVersion();
        await using var host = await server.ConnectedProbeAsync("host", version);
        await using var looker = await server.ConnectedProbeAsync("look", version);
        await host.Do(r => r.CreateRoom("24681357", TestRooms.Private(2000)));
        await host.WaitForPrefix("joined");

        var found = await Find(looker, "24681357");
        Assert.Equal(1, found.LobbyRoomCount);
        var room = Assert.Single(found.Rooms);
        Assert.Equal("24681357", room.Name);
        Assert.Equal(2000, room.LobbyProperties["pc"].Integer);
        Assert.Equal(1, room.PlayerCount);

        // The name without its last digit finds nothing, so a lookup needs the full name and
        // cannot be narrowed down digit by digit.
        Assert.Empty((await Find(looker, "2468135")).Rooms);

        // Hidden when the match starts: gone from the lobby, and the join by name fails.
        await host.Do(r =>
        {
            r.SetRoomOpen(false);
            r.SetRoomVisible(false);
        });
        await Find(host, "x");
        Assert.Empty((await Find(looker, "24681357")).Rooms);

        // The lobby's count follows shortly after.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        // Polls because the count lags behind the room's own flags. The token ends the wait after
        // 20 seconds by cancelling the delay, which fails the test.
        while ((await Find(looker, "24681357")).LobbyRoomCount != 0)
        {
            // Not faster: lookups by name are rationed per connection.
            await Task.Delay(250, limit.Token);
        }

        await looker.Do(r => r.JoinRoom("24681357"));
        // The hidden room still exists, so the join is told it is closed, while a name never
        // created gets RoomNotFound.
        await looker.WaitFor("join-failed RoomClosed");
        await looker.Do(r => r.JoinRoom("00000000"));
        await looker.WaitFor("join-failed RoomNotFound");
    }

    [Fact]
    public async Task Lookups_by_name_past_the_connection_limit_are_refused_and_joins_by_name_count_too()
    {
        var version = TestRooms.NewVersion();
        await using var guesser = await server.ConnectedProbeAsync("guess", version);
        await using var other = await server.ConnectedProbeAsync("other", version);
        // Started before the first lookup, so the measured time covers all of the refill and the
        // upper bound below cannot come out too low.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var answered = 0;
        RoomFailure? refused = null;
        // The cap of 100 ends the loop if no refusal ever comes; the checks after it then fail
        // instead of the test running on.
        while (refused is null && answered < 100)
        {
            var answer = new TaskCompletionSource<RoomFailure?>(TaskCreationOptions.RunContinuationsAsynchronously);
            var guess = (10_000_000 + answered).ToString(System.Globalization.CultureInfo.InvariantCulture);
            await guesser.Do(r => r.FindRoom(guess, _ => answer.SetResult(null), answer.SetResult));
            refused = await answer.Task.WaitAsync(TimeSpan.FromSeconds(20));
            // The refused lookup is not counted, so the total is the number of lookups allowed.
            answered += refused is null ? 1 : 0;
        }

        // The burst of 20, and at most what refilled at 12 a minute meanwhile.
        Assert.InRange(answered, 20, 20 + (int)(watch.Elapsed.TotalSeconds / 5) + 1);
        Assert.Equal(RoomFailureReason.RateLimited, refused!.Reason);
        Assert.Contains("wait a minute", refused.Message, StringComparison.Ordinal);
        // Sent straight after the refusal, while the allowance is spent, so it fails for the limit
        // before anyone learns whether the room exists.
        await guesser.Do(r => r.JoinRoom("12345678"));
        await guesser.WaitFor("join-failed RateLimited");
        // Another connection has its own allowance.
        Assert.Empty((await Find(other, "12345678")).Rooms);
    }

    /// <summary>
    /// Turns the two callbacks into one awaitable answer. A failure is thrown with its message, and
    /// no answer within 20 seconds is a timeout. Each call uses up some of the probe's lookup
    /// allowance.
    /// </summary>
    private static async Task<RoomListing> Find(RoomProbe probe, string name)
    {
        // Continuations run elsewhere, so the test's next step does not run inside the client's
        // callback.
        var answer = new TaskCompletionSource<RoomListing>(TaskCreationOptions.RunContinuationsAsynchronously);
        await probe.Do(r => r.FindRoom(name, answer.SetResult, f => answer.SetException(new InvalidOperationException(f.Message))));
        return await answer.Task.WaitAsync(TimeSpan.FromSeconds(20));
    }
}
