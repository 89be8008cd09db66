using Dicewyn.Protocol.Backend;
using Dicewyn.Server.Accounts;
using Dicewyn.Server.Api;

namespace Dicewyn.Server.Social;

/// <summary>
/// The local social network's login: it names a user and hands out an access token for it. A stand-in for
/// a real network, which would check the user's own credentials first; since it checks none, it answers
/// only callers on this machine.
/// </summary>
public static class SocialEndpoints
{
    public static void MapSocialEndpoints(this IEndpointRouteBuilder app) => app.MapPost(BackendRoutes.SocialToken, IssueAsync);

    private static async Task<IResult> IssueAsync(HttpContext context, SocialTokenService tokens)
    {
        if (context.Connection.RemoteIpAddress is not { } peer || !System.Net.IPAddress.IsLoopback(peer))
        {
            return ApiError.Of(StatusCodes.Status403Forbidden, "Forbidden", "The local social network serves this machine only");
        }
        var (body, error) = await RequestBody.ReadAsync<SocialTokenMessage>(context.Request);
        if (error is not null)
        {
            return error;
        }
        if (!AccountRules.IsPlainText(body!.SocialUserId, 64) || !AccountRules.IsPlainText(body.Name, 64))
        {
            return ApiError.InvalidParams("The social user id and name must have 1 to 64 printable characters", "fields=socialUserId,name");
        }
        var (token, expires) = tokens.Issue(body.SocialUserId, body.Name);
        return Results.Json(new SocialTokenAnswer(token, body.SocialUserId, body.Name, expires), BackendJson.Options);
    }
}
