using Dicewyn.Game.Platform;
using Xunit;

namespace Dicewyn.Server.Tests.Realtime;

[Collection(RealtimeCollection.Name)]
public sealed class RoomFlowTests(RealtimeServerFixture server)
{
    private static RoomOptions Options(int maxPlayers, string? matchKey = null, bool open = true, bool visible = true) => new(
        maxPlayers,
        open,
        visible,
        matchKey is null ? new Dictionary<string, RoomValue>() : new Dictionary<string, RoomValue> { ["m"] = RoomValue.Of(matchKey), ["fp"] = RoomValue.Of(1) },
        ["m", "v"]);

    private static string NewVersion() => "t" + Guid.NewGuid().ToString("N")[..12];

    [Fact]
    public async Task Create_join_leave_and_disconnect_are_told_in_order()
    {
        var version = NewVersion();
        await using var a = await server.ConnectedProbeAsync("a", version);
        await using var b = await server.ConnectedProbeAsync("b", version);
        var c = await server.ConnectedProbeAsync("c", version);

        await a.Do(r => r.CreateRoom(null, Options(4, "ClassicFourPlayer500")));
        await a.WaitForPrefix("joined");
        Assert.Equal(["master", "lobby", "lobby-left", "created", "joined 1"], a.Log);
        var name = await a.Read(r => r.CurrentRoom!.Name);
        Assert.True(await a.Read(r => r.IsMasterClient));

        await b.Do(r => r.JoinRoom(name));
        await b.WaitForPrefix("joined");
        await a.WaitForPrefix("entered");
        Assert.Equal(["master", "lobby", "lobby-left", "joined 2"], b.Log);
        var actors = await b.Read(r => r.CurrentRoom!.Players.Select(p => p.ActorNumber).ToArray());
        Assert.Equal([1, 2], actors);
        Assert.Equal(a.UserId, await b.Read(r => r.MasterClient!.Name));

        await c.Do(r => r.JoinRoom(name));
        await a.WaitForPrefix("entered 3");

        // Leaving: left, then the master server again, from which the client rejoins the lobby.
        b.Clear();
        await b.Do(r => r.LeaveRoom());
        await b.WaitFor("master");
        Assert.Equal(["left", "master"], b.Log);
        await a.WaitFor($"gone 2 {b.UserId}");
        await b.Do(r => r.JoinLobby());
        await b.WaitFor("lobby");

        // A dropped connection leaves the room for the others at once.
        await c.DisposeAsync();
        await a.WaitFor($"gone 3 {c.UserId}");
        Assert.Equal(
            ["master", "lobby", "lobby-left", "created", "joined 1", $"entered 2 {b.UserId}", $"entered 3 {c.UserId}", $"gone 2 {b.UserId}", $"gone 3 {c.UserId}"],
            a.Log);
        Assert.Equal(1, await a.Read(r => r.CurrentRoom!.PlayerCount));
    }
}
