/*
 * Drives several real room clients against the shared server and checks what each is told, and in
 * what order, as players create, join, leave and disconnect. Each test draws its own version,
 * which keeps its rooms apart from those of other tests even under a fixed name. Actions run
 * through the probe's Do, and a test then waits for a log line before it compares whole logs or
 * reads client state.
 */
using Dicewyn.Game.Platform;
using Xunit;

namespace Dicewyn.Server.Tests.Realtime;

[Collection(RealtimeCollection.Name)]
public sealed class RoomFlowTests(RealtimeServerFixture server)
{
    [Fact]
    public async Task Create_join_leave_and_disconnect_are_told_in_order()
    {
        var version = TestRooms.NewVersion();
        await using var a = await server.ConnectedProbeAsync("a", version);
        await using var b = await server.ConnectedProbeAsync("b", version);
        // Not declared with await using, because disposing this probe midway is the dropped
        // connection under test.
        var c = await server.ConnectedProbeAsync("c", version);

        // No name is given, so it is read back from the joined room below for the others to use.
        await a.Do(r => r.CreateRoom(null, TestRooms.Random(4, "ClassicFourPlayer500")));
        await a.WaitForPrefix("joined");
        Assert.Equal(["master", "lobby", "lobby-left", "created", "joined 1"], a.Log);
        var name = await a.Read(r => r.CurrentRoom!.Name);
        Assert.True(await a.Read(r => r.IsMasterClient));

        await b.Do(r => r.JoinRoom(name));
        await b.WaitForPrefix("joined");
        // The creator's notice travels separately from the joiner's own, so both are waited for.
        await a.WaitForPrefix("entered");
        Assert.Equal(["master", "lobby", "lobby-left", "joined 2"], b.Log);
        var actors = await b.Read(r => r.CurrentRoom!.Players.Select(p => p.ActorNumber).ToArray());
        Assert.Equal([1, 2], actors);
        // Probes sign in with their user id as their name too, so the two compare directly.
        Assert.Equal(a.UserId, await b.Read(r => r.MasterClient!.Name));

        await c.Do(r => r.JoinRoom(name));
        await a.WaitForPrefix("entered 3");
        await b.WaitForPrefix("entered 3");

        // Leaving: left, then the master server again, from which the client rejoins the lobby.
        b.Clear();
        // The log was emptied first, so the "master" waited for is the one after leaving, not the
        // one from connecting.
        await b.Do(r => r.LeaveRoom());
        await b.WaitFor("master");
        Assert.Equal(["left", "master"], b.Log);
        await a.WaitFor($"gone 2 {b.UserId}");
        await b.Do(r => r.JoinLobby());
        await b.WaitFor("lobby");

        // A dropped connection leaves the room for the others at once.
        await c.DisposeAsync();
        await a.WaitFor($"gone 3 {c.UserId}");
        // The creator's log was never cleared, so this compares its entire history: nothing extra,
        // missing or out of order.
        Assert.Equal(
            ["master", "lobby", "lobby-left", "created", "joined 1", $"entered 2 {b.UserId}", $"entered 3 {c.UserId}", $"gone 2 {b.UserId}", $"gone 3 {c.UserId}"],
            a.Log);
        Assert.Equal(1, await a.Read(r => r.CurrentRoom!.PlayerCount));
    }

    [Fact]
    public async Task The_master_passes_to_the_lowest_remaining_actor()
    {
        var version = TestRooms.NewVersion();
        var a = await server.ConnectedProbeAsync("a", version);
        await using var b = await server.ConnectedProbeAsync("b", version);
        await using var c = await server.ConnectedProbeAsync("c", version);
        await a.Do(r => r.CreateRoom("hand-over", TestRooms.Private(500)));
        await a.WaitForPrefix("joined");
        await b.Do(r => r.JoinRoom("hand-over"));
        await b.WaitForPrefix("joined");
        await c.Do(r => r.JoinRoom("hand-over"));
        await c.WaitForPrefix("joined");
        // The second player must know of the third before the master leaves, so that the hand-over
        // happens among all three.
        await b.WaitForPrefix("entered 3");

        await a.Do(r => r.LeaveRoom());
        await b.WaitFor("master-changed 2");
        await c.WaitFor("master-changed 2");
        // Skipping to the first "gone" line leaves just the departure and what followed: actor 1
        // goes first, then actor 2, the lower of the remaining 2 and 3, becomes master.
        Assert.Equal([$"gone 1 {a.UserId}", "master-changed 2"], c.Log.SkipWhile(l => !l.StartsWith("gone", StringComparison.Ordinal)));
        Assert.True(await b.Read(r => r.IsMasterClient));
        Assert.False(await c.Read(r => r.IsMasterClient));

        // The name is free again once the room is empty.
        await b.Do(r => r.LeaveRoom());
        await c.Do(r => r.LeaveRoom());
        await c.WaitFor("left");
        await a.Do(r => r.JoinLobby());
        await a.WaitFor("lobby");
        // Without this, the "joined 1" from the first room would satisfy the wait below at once.
        a.Clear();
        await a.Do(r => r.CreateRoom("hand-over", TestRooms.Private(500)));
        // Actor number 1 shows a fresh room whose numbering starts over, not the old one, where 1
        // to 3 were already given out.
        await a.WaitFor("joined 1");
        await a.DisposeAsync();
    }

    [Fact]
    public async Task Creating_a_taken_name_fails_and_the_room_is_untouched()
    {
        var version = TestRooms.NewVersion();
        await using var a = await server.ConnectedProbeAsync("a", version);
        await using var b = await server.ConnectedProbeAsync("b", version);
        await a.Do(r => r.CreateRoom("12345678", TestRooms.Private(1000)));
        await a.WaitForPrefix("joined");

        await b.Do(r => r.CreateRoom("12345678", TestRooms.Private(500)));
        await b.WaitForPrefix("create-failed");
        Assert.Contains("create-failed NameTaken", b.Log);
        // A refused creation leaves the client on the master server, connected and in no room.
        Assert.Equal(RoomConnectionState.ConnectedToMaster, await b.Read(r => r.State));
        Assert.DoesNotContain(a.Log, l => l.StartsWith("entered", StringComparison.Ordinal));

        // The same name in another version is another room.
        await using var other = await server.ConnectedProbeAsync("o", TestRooms.NewVersion());
        await other.Do(r => r.CreateRoom("12345678", TestRooms.Private(500)));
        await other.WaitFor("joined 1");
    }
}
