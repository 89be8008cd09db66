using Dicewyn.Protocol.Backend;
using Dicewyn.Server.Accounts;
using Dicewyn.Server.Api;
using Dicewyn.Server.Hosting;

namespace Dicewyn.Server.Social;

/// <summary>
/// The local social network's login: it names a user and hands out an access token for it. A stand-in for
/// a real network, which would check the user's own credentials first. Since it checks none yet, it is off
/// unless the server is started with <see cref="Option"/>, and then answers only callers on this machine
/// that come straight to it: a request a proxy passed on (it says so in its forwarding headers) could come
/// from anyone.
/// </summary>
public static class SocialEndpoints
{
    public const string Option = "local-social-network";
    private static readonly string[] ForwardingHeaders = ["Forwarded", "X-Forwarded-For", "X-Forwarded-Host", "X-Real-IP"];

    public static void MapSocialEndpoints(this IEndpointRouteBuilder app) => app.MapPost(BackendRoutes.SocialToken, IssueAsync);

    public static bool IsOn(ServerOptions options) =>
        options.Extra.TryGetValue(Option, out var value) && value is "true" or "on";

    private static async Task<IResult> IssueAsync(HttpContext context, SocialTokenService tokens, ServerOptions options)
    {
        if (!IsOn(options))
        {
            return ApiError.Of(StatusCodes.Status404NotFound, "NotFound", $"The local social network is off (start the server with --{Option} to use it)");
        }
        if (context.Connection.RemoteIpAddress is not { } peer || !System.Net.IPAddress.IsLoopback(peer)
            || ForwardingHeaders.Any(h => context.Request.Headers.ContainsKey(h)))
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
