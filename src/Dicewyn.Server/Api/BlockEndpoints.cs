using Dicewyn.Protocol.Backend;
using Dicewyn.Server.Auth;
using Dicewyn.Server.Storage;

namespace Dicewyn.Server.Api;

/// <summary>
/// The signed-in player's block list: read, block by backend id (which also takes the player off the
/// friends list), unblock. The chat and room services drop what a blocked player sends to the blocker.
/// </summary>
public static class BlockEndpoints
{
    public const int MaxBlocked = 500;

    public static void MapBlockEndpoints(this IEndpointRouteBuilder api)
    {
        api.MapGet(BackendRoutes.Blocked, ListAsync);
        api.MapPost(BackendRoutes.Blocked, BlockAsync);
        api.MapDelete(BackendRoutes.BlockedPlayer, UnblockAsync);
    }

    private static async Task<IResult> ListAsync(HttpContext context, IBackendStore store, SessionService sessions)
    {
        if (await sessions.AuthenticateAsync(context) is not { } player)
        {
            return ApiError.NotSignedIn();
        }
        var blocked = await store.ListBlockedAsync(player);
        return Results.Json(new BlockedAnswer([.. blocked.Select(b => new FriendMessage(b.FriendId, b.DisplayName))]), BackendJson.Options);
    }

    private static async Task<IResult> BlockAsync(HttpContext context, IBackendStore store, SessionService sessions, TimeProvider clock)
    {
        if (await sessions.AuthenticateAsync(context) is not { } player)
        {
            return ApiError.NotSignedIn();
        }
        var (body, error) = await RequestBody.ReadAsync<BlockMessage>(context.Request);
        if (error is not null)
        {
            return error;
        }
        if (body!.PlayerId == player)
        {
            return ApiError.InvalidParams("A player cannot block itself", "field=playerId");
        }
        if (!PlayerIds.LooksValid(body.PlayerId))
        {
            return NotFound();
        }
        return await store.BlockAsync(player, body.PlayerId, clock.GetUtcNow().ToUnixTimeMilliseconds(), MaxBlocked) switch
        {
            FriendAddOutcome.ListFull => ApiError.Of(StatusCodes.Status400BadRequest, "BlockListFull", $"The block list holds at most {MaxBlocked} players"),
            FriendAddOutcome.Added or FriendAddOutcome.AlreadyFriends => Results.Json(new { blocked = true }, BackendJson.Options),
            _ => NotFound(),
        };
    }

    private static async Task<IResult> UnblockAsync(HttpContext context, string playerId, IBackendStore store, SessionService sessions)
    {
        if (await sessions.AuthenticateAsync(context) is not { } player)
        {
            return ApiError.NotSignedIn();
        }
        return await store.UnblockAsync(player, playerId)
            ? Results.Json(new { unblocked = true }, BackendJson.Options)
            : ApiError.Of(StatusCodes.Status404NotFound, "NotBlocked", "This player is not blocked");
    }

    private static IResult NotFound() => ApiError.Of(StatusCodes.Status404NotFound, "PlayerNotFound", "No player has this id");
}
