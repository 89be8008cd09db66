/*
 * Starts several server processes as one cluster and checks that players on different nodes share
 * rooms, chat and presence. The first test joins three nodes through Redis, then stops one in an
 * orderly way and kills another; the second joins two nodes through Postgres. The tests issue the
 * tokens themselves from a key file that every node is given, so one key holds throughout.
 * Messages between nodes take time, so steps wait for a line in a probe's log before they go on.
 */
using Dicewyn.Game.Platform;
using Dicewyn.Launch;
using Dicewyn.Server.Auth;
using Dicewyn.Server.Tests.Chat;
using Dicewyn.Testing;
using Xunit;

namespace Dicewyn.Server.Tests.Realtime;

public sealed class ClusterTests
{
    /// <summary>
    /// Nodes form one cluster when they get the same Redis endpoint and cluster id; the ports must
    /// differ, as they all run on one machine.
    /// </summary>
    private static Task<ServerProcess> StartNodeAsync(RedisInstance redis, string keyFile, string clusterId) =>
        ServerProcess.StartAsync(extraArguments:
        [
            "--cluster", "redis", "--redis", redis.Endpoint,
            "--silo-port", ServerProcess.AnyFreePort,
            "--gateway-port", ServerProcess.AnyFreePort,
            "--token-key-file", keyFile,
            "--cluster-id", clusterId,
        ]);

    [RequiresToolFact("redis-server")]
    public async Task Players_on_two_nodes_meet_talk_and_see_each_other_leave_when_a_node_goes()
    {
        using var redis = await RedisInstance.StartAsync();
        using var keys = new TempDirectory("dicewyn-key");
        var keyFile = Path.Combine(keys.Path, "token.key");
        // The key is loaded or made before any node starts, so the nodes find the same key file
        // and accept the tokens issued here.
        var tokens = new RoomTokenService(ServerKey.LoadOrCreate(keyFile), TimeProvider.System);
        var clusterId = "test-" + Guid.NewGuid().ToString("N")[..8];
        await using var first = await StartNodeAsync(redis, keyFile, clusterId);
        // The second and third nodes are not in a using declaration because the test ends them
        // itself, halfway through.
        var second = await StartNodeAsync(redis, keyFile, clusterId);
        var third = await StartNodeAsync(redis, keyFile, clusterId);

        var aliceId = "alice-" + Guid.NewGuid().ToString("N")[..8];
        var bobId = "bob-" + Guid.NewGuid().ToString("N")[..8];
        var carolId = "carol-" + Guid.NewGuid().ToString("N")[..8];
        await using var alice = new RoomProbe(first.Url, aliceId);
        var bob = new RoomProbe(second.Url, bobId);
        var carol = new RoomProbe(third.Url, carolId);
        await alice.ConnectAsync(tokens.Issue(aliceId).Token);
        await bob.ConnectAsync(tokens.Issue(bobId).Token);
        await carol.ConnectAsync(tokens.Issue(carolId).Token);
        await using var aliceChat = new ChatProbe(first.Url, aliceId);
        var bobChat = new ChatProbe(second.Url, bobId);
        await aliceChat.ConnectAsync(tokens.Issue(aliceId).Token);
        await bobChat.ConnectAsync(tokens.Issue(bobId).Token);

        // Random matchmaking across nodes: the first finds nothing and creates, the second joins it.
        await alice.Do(r => r.JoinRandomRoom(TestRooms.Expect("ClassicFourPlayer500"), 0));
        await alice.WaitFor("random-failed NoMatchFound");
        // The room gets no name here, so Carol later has to read it from Alice's current room.
        await alice.Do(r => r.CreateRoom(null, TestRooms.Random(4, "ClassicFourPlayer500")));
        await alice.WaitFor("joined 1");
        await bob.Do(r => r.JoinRandomRoom(TestRooms.Expect("ClassicFourPlayer500"), 0));
        await bob.WaitFor("joined 2");
        await alice.WaitFor($"entered 2 {bobId}");

        await alice.Do(r => r.RaiseEvent(50, EventContent.Of("6;0")));
        // A log line gives code, kind, value and sender: Alice's event 50 with the text 6;0 reads
        // "event 50 Text 6;0 from 1".
        await bob.WaitFor("event 50 Text 6;0 from 1");
        await bob.Do(r => r.RaiseEvent(172, EventContent.Of(1)));
        await alice.WaitFor("event 172 Integer 1 from 2");

        // Presence and private messages across nodes.
        await aliceChat.Do(c => c.AddFriends([bobId]));
        // Online shows as status 2 in the friend's log, and the 0 awaited further down means
        // offline.
        await bobChat.Do(c => c.SetOnlineStatus(ChatUserStatus.Online));
        await aliceChat.WaitFor($"status {bobId} 2");
        // The text is passed through as it is: Bob's log must show it unchanged after Alice's id.
        await aliceChat.Do(c => c.SendPrivateMessage(bobId, "INVITE_TO_PLAY_PRIVATE;Alice;500;12345678"));
        await bobChat.WaitFor($"message from {aliceId}: INVITE_TO_PLAY_PRIVATE;Alice;500;12345678");

        // A node that stops takes its players out of their rooms and offline, for the others at once.
        await second.DisposeAsync();
        await alice.WaitFor($"gone 2 {bobId}");
        await aliceChat.WaitFor($"status {bobId} 0");
        Assert.True(await alice.Read(r => r.IsMasterClient));

        // A node that dies without a word is noticed by the cluster, and its players leave the same way.
        await carol.Do(r => r.JoinRoom(alice.Client.CurrentRoom!.Name));
        // Carol becomes player 3 although Bob's number 2 is free by now: a number is not given out
        // again in this room.
        await carol.WaitFor("joined 3");
        await alice.WaitFor($"entered 3 {carolId}");
        third.Kill();
        await alice.WaitFor($"gone 3 {carolId}");
        // Only Alice is left, so the count must have dropped for the lost player too, not just the
        // log line have come.
        Assert.Equal(1, await alice.Read(r => r.CurrentRoom!.PlayerCount));
        await third.DisposeAsync();
        // The nodes of these three probes are gone, so only their threads are left to end.
        bob.Thread.Dispose();
        carol.Thread.Dispose();
        bobChat.Thread.Dispose();
    }

    [RequiresToolFact("initdb")]
    public async Task Nodes_with_membership_in_postgres_form_one_cluster()
    {
        using var postgres = await PostgresInstance.StartAsync();
        using var keys = new TempDirectory("dicewyn-key");
        var keyFile = Path.Combine(keys.Path, "token.key");
        var tokens = new RoomTokenService(ServerKey.LoadOrCreate(keyFile), TimeProvider.System);
        // Each node gets an array of its own. No cluster id is passed: the nodes meet through the
        // Postgres instance, which was started for this test.
        string[] Arguments() =>
        [
            "--cluster", "postgres", "--cluster-postgres", postgres.ConnectionString(),
            "--silo-port", ServerProcess.AnyFreePort,
            "--gateway-port", ServerProcess.AnyFreePort,
            "--token-key-file", keyFile,
        ];
        await using var first = await ServerProcess.StartAsync(extraArguments: Arguments());
        await using var second = await ServerProcess.StartAsync(extraArguments: Arguments());

        var aliceId = "alice-" + Guid.NewGuid().ToString("N")[..8];
        var bobId = "bob-" + Guid.NewGuid().ToString("N")[..8];
        await using var alice = new RoomProbe(first.Url, aliceId);
        await using var bob = new RoomProbe(second.Url, bobId);
        await alice.ConnectAsync(tokens.Issue(aliceId).Token);
        await bob.ConnectAsync(tokens.Issue(bobId).Token);
        // A fixed name lets Bob join directly from the other node, without matchmaking.
        await alice.Do(r => r.CreateRoom("pg-room", TestRooms.Private(500)));
        await alice.WaitFor("joined 1");
        await bob.Do(r => r.JoinRoom("pg-room"));
        await bob.WaitFor("joined 2");
        // The sender is on the other node than the room's creator, so this shows that events cross
        // nodes and not only that the join worked.
        await bob.Do(r => r.RaiseEvent(179, EventContent.Of(0)));
        await alice.WaitFor("event 179 Integer 0 from 2");
    }
}
