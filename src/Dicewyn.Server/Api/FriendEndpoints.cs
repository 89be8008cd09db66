/*
 * Serves the friends list through three routes, each tied to its own handler by
 * MapFriendEndpoints. Each handler first resolves the session to a player id and answers
 * not-signed-in before it touches the body or the store. That id is the list's owner in the store
 * calls, so a request can name a friend but not whose list is read or changed. The handlers keep
 * no state; they translate what the store reports into API answers.
 */
using Dicewyn.Protocol.Backend;
using Dicewyn.Server.Auth;
using Dicewyn.Server.Storage;

namespace Dicewyn.Server.Api;

/// <summary>The signed-in player's own friends list: read, add by backend id, remove.</summary>
public static class FriendEndpoints
{
    /// <summary>
    /// Handed to AddFriendAsync, which reports ListFull. No count is taken here beforehand, since
    /// two adds at once could both pass it.
    /// </summary>
    public const int MaxFriends = 500;

    public static void MapFriendEndpoints(this IEndpointRouteBuilder api)
    {
        api.MapGet(BackendRoutes.Friends, ListAsync);
        api.MapPost(BackendRoutes.Friends, AddAsync);
        api.MapDelete(BackendRoutes.Friend, RemoveAsync);
    }

    private static async Task<IResult> ListAsync(HttpContext context, IBackendStore store, SessionService sessions)
    {
        if (await sessions.AuthenticateAsync(context) is not { } player)
        {
            return ApiError.NotSignedIn();
        }
        var friends = await store.ListFriendsAsync(player);
        return Results.Json(new FriendsAnswer([.. friends.Select(f => new FriendMessage(f.FriendId, f.DisplayName))]), BackendJson.Options);
    }

    private static async Task<IResult> AddAsync(HttpContext context, IBackendStore store, SessionService sessions, TimeProvider clock)
    {
        if (await sessions.AuthenticateAsync(context) is not { } player)
        {
            return ApiError.NotSignedIn();
        }
        var (body, error) = await RequestBody.ReadAsync<AddFriendMessage>(context.Request);
        if (error is not null)
        {
            return error;
        }
        // ReadAsync gives a non-null body whenever error is null; the tuple's type cannot say so,
        // hence the "!".
        if (body!.FriendPlayerId == player)
        {
            return ApiError.InvalidParams("A player cannot be its own friend", "field=friendPlayerId");
        }
        // A player who blocked this one cannot be added: the same answer as for nobody, so the block is not told.
        if (!PlayerIds.LooksValid(body.FriendPlayerId) || await store.HasBlockedAsync(body.FriendPlayerId, player))
        {
            return NotFound();
        }
        // An outcome without an arm of its own falls to the last one and is answered as
        // PlayerNotFound.
        return await store.AddFriendAsync(player, body.FriendPlayerId, clock.GetUtcNow().ToUnixTimeMilliseconds(), MaxFriends) switch
        {
            FriendAddOutcome.ListFull => ApiError.Of(StatusCodes.Status400BadRequest, "FriendsListFull", $"The friends list holds at most {MaxFriends} friends"),
            FriendAddOutcome.Added => Results.Json(new { added = true }, BackendJson.Options),
            FriendAddOutcome.AlreadyFriends => ApiError.Of(StatusCodes.Status409Conflict, "UsersAlreadyFriends", "This player is already a friend"),
            _ => NotFound(),
        };
    }

    private static async Task<IResult> RemoveAsync(HttpContext context, string friendId, IBackendStore store, SessionService sessions)
    {
        if (await sessions.AuthenticateAsync(context) is not { } player)
        {
            return ApiError.NotSignedIn();
        }
        // A malformed friendId has no branch of its own: a false from the store is answered as
        // FriendNotFound whatever the id looks like.
        return await store.RemoveFriendAsync(player, friendId)
            ? Results.Json(new { removed = true }, BackendJson.Options)
            : ApiError.Of(StatusCodes.Status404NotFound, "FriendNotFound", "This player is not on the friends list");
    }

    /// <summary>
    /// Shared by the malformed, blocking and unknown cases, so that status, code and text stay
    /// identical between them.
    /// </summary>
    private static IResult NotFound() => ApiError.Of(StatusCodes.Status404NotFound, "PlayerNotFound", "No player has this id");
}
