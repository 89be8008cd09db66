/*
 * Gives a signed-in player a room token. The application id in the body must match the configured
 * one; then RoomTokenService issues the token and the store records its hash with the player and
 * expiry, while the token itself goes into the answer.
 */
using Dicewyn.Protocol.Backend;
using Dicewyn.Server.Auth;
using Dicewyn.Server.Hosting;
using Dicewyn.Server.Storage;

namespace Dicewyn.Server.Api;

/// <summary>Issues the room-service token to the signed-in player for the room service's application id.</summary>
public static class RoomTokenEndpoints
{
    public static void MapRoomTokenEndpoints(this IEndpointRouteBuilder api) => api.MapPost(BackendRoutes.RoomToken, IssueAsync);

    private static async Task<IResult> IssueAsync(HttpContext context, IBackendStore store, SessionService sessions,
        RoomTokenService tokens, ServerOptions options, TimeProvider clock)
    {
        if (await sessions.AuthenticateAsync(context) is not { } player)
        {
            return ApiError.NotSignedIn();
        }
        var (body, error) = await RequestBody.ReadAsync<RoomTokenMessage>(context.Request);
        if (error is not null)
        {
            return error;
        }
        // Spaces around the sent id are ignored, but its case counts.
        if (!string.Equals(body!.ApplicationId?.Trim(), options.RoomAppId, StringComparison.Ordinal))
        {
            return ApiError.Of(StatusCodes.Status400BadRequest, "InvalidApplicationId",
                "This backend issues no token for that room-service application id", "field=applicationId");
        }
        var issued = tokens.Issue(player, await store.GetTokenGenerationAsync(player));
        // Saved before answering: if this throws, the client gets no token that the store does not
        // know. ExpiresAt should be of kind Utc, as the DateTimeOffset constructor reads other
        // kinds as local time.
        await store.SaveRoomTokenAsync(TokenText.Hash(issued.Token), player,
            new DateTimeOffset(issued.ExpiresAt).ToUnixTimeMilliseconds(), clock.GetUtcNow().ToUnixTimeMilliseconds());
        return Results.Json(new RoomTokenAnswer(issued.Token, issued.ExpiresAt), BackendJson.Options);
    }
}
