/*
 * Exercises the friends and block lists against the shared server, with fresh guests in each test
 * so that lists start out empty. The small helpers wrap one client call each into an awaitable
 * Outcome, from which a test takes Ok or Failed. The last test posts raw requests in parallel
 * instead, so that many adds compete for the last free places.
 */
using Dicewyn.Game.Platform;
using Dicewyn.Server.Tests.Support;
using Xunit;

namespace Dicewyn.Server.Tests.Api;

[Collection(ApiCollection.Name)]
public sealed class FriendTests(SqliteServerFixture fixture)
{
    private string Url => fixture.Server.Url;

    private static Task<Outcome<GetFriendsListResult>> ListAsync(TestPlayer p) =>
        p.Call<GetFriendsListResult>((ok, err) => p.Client.GetFriendsList(new(), ok, err));

    private static Task<Outcome<bool>> AddAsync(TestPlayer p, string id) => p.Call((ok, err) => p.Client.AddFriend(new(id), ok, err));

    private static Task<Outcome<bool>> RemoveAsync(TestPlayer p, string id) => p.Call((ok, err) => p.Client.RemoveFriend(new(id), ok, err));

    [Fact]
    public async Task Friends_come_back_in_the_order_added_with_the_display_name_each_set()
    {
        using var me = await TestPlayer.GuestAsync(Url);
        using var ann = await TestPlayer.GuestAsync(Url);
        using var bob = await TestPlayer.GuestAsync(Url);
        // Every account's display name is its own backend id; the friends list hands it back.
        _ = (await ann.Call<UpdateTitleDisplayNameResult>((ok, err) => ann.Client.UpdateTitleDisplayName(new(ann.Id), ok, err))).Ok;

        _ = (await AddAsync(me, ann.Id)).Ok;
        _ = (await AddAsync(me, bob.Id)).Ok;
        var friends = (await ListAsync(me)).Ok.Friends;
        // Bob never set a display name, so his entry carries null; the array also fixes the order
        // of adding.
        Assert.Equal([new FriendInfo(ann.Id, ann.Id), new FriendInfo(bob.Id, null)], friends);

        // A friends list is one-way and belongs to its owner alone.
        Assert.Empty((await ListAsync(ann)).Ok.Friends);

        // Ann is removed from the front, so the check also shows that the later entry stays.
        _ = (await RemoveAsync(me, ann.Id)).Ok;
        Assert.Equal([bob.Id], (await ListAsync(me)).Ok.Friends.Select(f => f.FriendPlayerId));
    }

    [Fact]
    public async Task Friend_requests_that_cannot_be_done_say_why()
    {
        using var me = await TestPlayer.GuestAsync(Url);
        using var ann = await TestPlayer.GuestAsync(Url);
        // This add is needed by the duplicate check below and is the one entry that must remain at
        // the end.
        _ = (await AddAsync(me, ann.Id)).Ok;

        Assert.Equal(BackendErrorCodes.FriendAlreadyAdded, (await AddAsync(me, ann.Id)).Failed.Code);
        Assert.Equal(BackendErrorCodes.PlayerNotFound, (await AddAsync(me, "0123456789ABCDEF")).Failed.Code);
        Assert.Equal(BackendErrorCodes.PlayerNotFound, (await AddAsync(me, "_BOT1")).Failed.Code);
        Assert.Equal(BackendErrorCodes.InvalidParams, (await AddAsync(me, me.Id)).Failed.Code);
        // The list of "me" holds Ann but not the reverse, so Ann has nothing to remove.
        Assert.Equal(BackendErrorCodes.FriendNotFound, (await RemoveAsync(ann, me.Id)).Failed.Code);
        Assert.Single((await ListAsync(me)).Ok.Friends);
    }

    private static Task<Outcome<bool>> BlockAsync(TestPlayer p, string id) => p.Call((ok, err) => p.Client.BlockPlayer(new(id), ok, err));

    private static Task<Outcome<bool>> UnblockAsync(TestPlayer p, string id) => p.Call((ok, err) => p.Client.UnblockPlayer(new(id), ok, err));

    private static Task<Outcome<IReadOnlyList<FriendInfo>>> BlockedAsync(TestPlayer p) =>
        p.Call<IReadOnlyList<FriendInfo>>((ok, err) => p.Client.GetBlockedList(ok, err));

    [Fact]
    public async Task A_blocked_player_leaves_the_friends_list_and_cannot_add_its_blocker_until_unblocked()
    {
        using var me = await TestPlayer.GuestAsync(Url);
        using var ann = await TestPlayer.GuestAsync(Url);
        _ = (await AddAsync(me, ann.Id)).Ok;

        _ = (await BlockAsync(me, ann.Id)).Ok;
        // Blocking twice is no error.
        _ = (await BlockAsync(me, ann.Id)).Ok;
        // Blocking took Ann off the list although nobody called RemoveFriend.
        Assert.Empty((await ListAsync(me)).Ok.Friends);
        Assert.Equal([ann.Id], (await BlockedAsync(me)).Ok.Select(b => b.FriendPlayerId));
        // The blocked player is answered as for an unknown player, and the block list is the blocker's alone.
        Assert.Equal(BackendErrorCodes.PlayerNotFound, (await AddAsync(ann, me.Id)).Failed.Code);
        Assert.Empty((await BlockedAsync(ann)).Ok);
        Assert.Equal(BackendErrorCodes.InvalidParams, (await BlockAsync(me, me.Id)).Failed.Code);
        Assert.Equal(BackendErrorCodes.PlayerNotFound, (await BlockAsync(me, "0123456789ABCDEF")).Failed.Code);

        _ = (await UnblockAsync(me, ann.Id)).Ok;
        // Unblocking, unlike blocking, is an error the second time.
        Assert.Equal("NotBlocked", (await UnblockAsync(me, ann.Id)).Failed.Code);
        Assert.Empty((await BlockedAsync(me)).Ok);
        // The add refused above now goes through, which shows that the block was its cause.
        _ = (await AddAsync(ann, me.Id)).Ok;
    }

    [Fact]
    public async Task Parallel_adds_cannot_pass_the_friends_cap()
    {
        using var me = await TestPlayer.GuestAsync(Url);
        using var client = new Security.HostileClient(Url);
        var friends = new List<string>();
        // Guests are made 64 at a time to bound the parallel sign-ins: seven full chunks and one
        // of 58.
        foreach (var chunk in Enumerable.Range(0, 506).Chunk(64))
        {
            friends.AddRange((await Task.WhenAll(chunk.Select(_ => client.GuestAsync()))).Select(g => g.PlayerId));
        }
        var (session, _, _) = await client.GuestAsync();
        // One session sends all the adds together, so a count read before another add has finished
        // could let too many in.
        var adds = await Task.WhenAll(friends.Select(f => client.PostAsync(Dicewyn.Protocol.Backend.BackendRoutes.Friends, new Dicewyn.Protocol.Backend.AddFriendMessage(f), session)));
        Assert.Equal(FriendEndpointsCap, adds.Count(a => a.Status == System.Net.HttpStatusCode.OK));
        // The two counts add up to all 506 requests only with a cap of 500; when MaxFriends
        // changes, the 506 above must move with it.
        Assert.Equal(6, adds.Count(a => Security.HostileClient.Code(a.Body) == "FriendsListFull"));
    }

    private const int FriendEndpointsCap = Dicewyn.Server.Api.FriendEndpoints.MaxFriends;
}
