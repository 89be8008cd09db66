/*
 * Serves a small social graph over HTTP: tokens, graph reads, invitations, link shares and
 * pictures. Each handler begins with Refusal, directly or through AuthenticateAsync, before it
 * reads a body or asks the store. IssueAsync trades a user name and password for a token; the
 * graph, invitation and share handlers then take that token as a Bearer header and act as the user
 * it names. Handlers keep nothing between requests: users, invitations and posts are held through
 * ISocialStore, and sign-in attempts are tracked by SignInThrottle.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Dicewyn.Protocol.Backend;
using Dicewyn.Server.Accounts;
using Dicewyn.Server.Api;
using Dicewyn.Server.Auth;
using Dicewyn.Server.Hosting;
using Dicewyn.Server.Storage;

namespace Dicewyn.Server.Social;

/// <summary>
/// The local social network, a stand-in for a real one: its users sign in with user name and password for
/// an access token; the token's user reads their own graph (name, picture, friends who do not play yet),
/// sends invitations to their friends and shares links to their own feed. Pictures are public, as a real
/// network's picture addresses are. Off unless the server is started with <see cref="Option"/>, and then it
/// answers only callers on this machine that come straight to it: a request a proxy passed on (it says so
/// in its forwarding headers) could come from anyone.
/// </summary>
public static class SocialEndpoints
{
    public const string Option = "local-social-network";
    public const int MaxMessageLength = 500;
    public const int MaxRecipients = 50;
    public const int MaxLinkLength = 2048;
    public const int MaxInvitableFriends = 5000;
    private static readonly string[] ForwardingHeaders = ["Forwarded", "X-Forwarded-For", "X-Forwarded-Host", "X-Real-IP"];

    /// <summary>
    /// The routes are mapped whether or not the network is on; while it is off, each handler
    /// answers 404 through Refusal.
    /// </summary>
    public static void MapSocialEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapPost(BackendRoutes.SocialToken, IssueAsync);
        app.MapGet(BackendRoutes.SocialGraph + "/{**path}", GraphAsync);
        app.MapPost(BackendRoutes.SocialAppRequests, AppRequestAsync);
        app.MapPost(BackendRoutes.SocialFeed, ShareAsync);
        app.MapGet(BackendRoutes.SocialPicture, Picture);
    }

    /// <summary>
    /// The match is exact and case-sensitive: "on" and "true" switch it on, while "On", "1" or a
    /// missing option leave it off.
    /// </summary>
    public static bool IsOn(ServerOptions options) =>
        options.Extra.TryGetValue(Option, out var value) && value is "true" or "on";

    /// <summary>
    /// Null means the request may go on. The switch is tested first, so a remote caller of a server
    /// with the network off gets 404, not 403.
    /// </summary>
    private static IResult? Refusal(HttpContext context, ServerOptions options)
    {
        if (!IsOn(options))
        {
            return ApiError.Of(StatusCodes.Status404NotFound, "NotFound", $"The local social network is off (start the server with --{Option} on to use it)");
        }
        // An unknown peer address counts as remote. A forwarding header refuses the request by its
        // mere presence, whatever its value.
        if (context.Connection.RemoteIpAddress is not { } peer || !System.Net.IPAddress.IsLoopback(peer)
            || ForwardingHeaders.Any(h => context.Request.Headers.ContainsKey(h)))
        {
            return ApiError.Of(StatusCodes.Status403Forbidden, "Forbidden", "The local social network serves this machine only");
        }
        return null;
    }

    /// <summary>
    /// Two throttles guard a sign-in: one by client address, one by account. The address slot is
    /// reserved before the body is read and refunded only on success, so a malformed body or a
    /// wrong password leaves it spent.
    /// </summary>
    private static async Task<IResult> IssueAsync(HttpContext context, SocialTokenService tokens, ServerOptions options, ISocialStore store,
        SignInThrottle throttle, PasswordHasher hasher)
    {
        if (Refusal(context, options) is { } refused)
        {
            return refused;
        }
        var address = ClientAddress.Of(context);
        if (throttle.TryReserve(address, ThrottleKind.SignInFailure) is { } wait)
        {
            return ApiError.TooManyRequests(context, wait);
        }
        var (body, error) = await RequestBody.ReadAsync<SocialTokenMessage>(context.Request);
        if (error is not null)
        {
            return error;
        }
        if (string.IsNullOrWhiteSpace(body!.UserName) || body.UserName.Length > 64 || string.IsNullOrEmpty(body.Password)
            || body.Password.Length > BackendLimits.MaxPasswordLength)
        {
            return ApiError.InvalidParams("User name and password are required", "fields=userName,password");
        }
        // Trimmed and lowercased before both the throttle key and the lookup, so " Anna " and
        // "anna" share one counter, "social|anna", and one user.
        var userName = body.UserName.Trim().ToLowerInvariant();
        var accountKey = "social|" + userName;
        // A claim that is granted must be settled on every path below: dropped on an exception,
        // failed on a wrong password, succeeded otherwise. A new early return after this point
        // needs to settle it too.
        if (throttle.ClaimAccountAttempt(accountKey) is { } accountWait)
        {
            return ApiError.TooManyRequests(context, accountWait);
        }
        SocialUser? user;
        bool verified;
        try
        {
            user = await store.FindSocialUserAsync(userName);
            // An unknown user name is still passed to the hasher, with a null hash, and ends in
            // the same 401 as a wrong password. The user! below depends on a null hash never
            // verifying.
            verified = await hasher.VerifyAsync(body.Password, user?.PasswordHash, address);
        }
        catch
        {
            // An error in the store or hasher says nothing about the password, so the attempt is
            // dropped rather than counted as a failure.
            throttle.AccountAttemptDropped(accountKey);
            throw;
        }
        if (!verified)
        {
            throttle.AccountFailed(accountKey);
            return ApiError.Of(StatusCodes.Status401Unauthorized, "InvalidUserNameOrPassword", "Invalid user name or password");
        }
        throttle.AccountSucceeded(accountKey);
        throttle.Refund(address, ThrottleKind.SignInFailure);
        var (token, expires) = tokens.Issue(user!.Id, user.Name);
        return Results.Json(new SocialTokenAnswer(token, user.Id, user.Name, expires), BackendJson.Options);
    }

    private static async Task<IResult> GraphAsync(HttpContext context, string? path, SocialTokenService tokens, ServerOptions options, ISocialStore store)
    {
        var (user, refused) = await AuthenticateAsync(context, tokens, options, store);
        if (user is null)
        {
            return refused!;
        }
        // Empty segments vanish, so "me/" reads as "me". One segment is the user's own node, two
        // are a node and its edge, and none is a 400.
        var segments = (path ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length is 0 or > 2)
        {
            return GraphError(StatusCodes.Status400BadRequest, "Unknown path; known are me and me/invitable_friends");
        }
        // The user may be addressed as "me" or by the id the token belongs to; both lead to the
        // same node.
        if (segments[0] != "me" && segments[0] != user.Id)
        {
            return GraphError(StatusCodes.Status403Forbidden, "A token reads only its own user's graph");
        }
        var query = context.Request.Query;
        if (segments.Length == 1)
        {
            var (fields, problem) = GraphFields.Parse(query["fields"], "id,name");
            return fields is null ? GraphError(StatusCodes.Status400BadRequest, problem!) : Results.Json(Node(user, fields, options), BackendJson.Options);
        }
        if (segments[1] != "invitable_friends")
        {
            return GraphError(StatusCodes.Status400BadRequest, $"Unknown edge '{segments[1]}'; known is invitable_friends");
        }
        var (friendFields, friendProblem) = GraphFields.Parse(query["fields"], "id,name,picture");
        if (friendFields is null)
        {
            return GraphError(StatusCodes.Status400BadRequest, friendProblem!);
        }
        // Stays 25 only when the query has no limit. NumberStyles.None admits bare digits, so
        // "+5", "-5" and " 5" are refused, as is 0.
        var limit = 25;
        if (query.TryGetValue("limit", out var limitText)
            && (!int.TryParse(limitText, NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit is < 1 or > MaxInvitableFriends))
        {
            return GraphError(StatusCodes.Status400BadRequest, $"The limit must be a number from 1 to {MaxInvitableFriends}");
        }
        // The store returns the whole list and the limit cuts it afterwards, so the store's order
        // decides which friends are shown.
        var friends = await store.ListInvitableFriendsAsync(user.Id);
        var data = new JsonArray([.. friends.Take(limit).Select(f => (JsonNode)Node(f, friendFields, options))]);
        return Results.Json(new JsonObject { ["data"] = data }, BackendJson.Options);
    }

    private static async Task<IResult> AppRequestAsync(HttpContext context, SocialTokenService tokens, ServerOptions options, ISocialStore store,
        TimeProvider clock)
    {
        var (user, refused) = await AuthenticateAsync(context, tokens, options, store);
        if (user is null)
        {
            return refused!;
        }
        var (body, error) = await RequestBody.ReadAsync<SocialAppRequestMessage>(context.Request);
        if (error is not null)
        {
            return error;
        }
        if (!AccountRules.IsPlainText(body!.Message, MaxMessageLength))
        {
            return GraphError(StatusCodes.Status400BadRequest, $"The message must have 1 to {MaxMessageLength} printable characters");
        }
        // Blanks and duplicates go before the count, so ["7", "7", ""] is one recipient. The
        // friend check below needs distinct ids to compare counts.
        var to = (body.To ?? []).Where(t => !string.IsNullOrEmpty(t)).Distinct(StringComparer.Ordinal).ToList();
        if (to.Count is 0 or > MaxRecipients)
        {
            return GraphError(StatusCodes.Status400BadRequest, $"An invitation goes to 1 to {MaxRecipients} friends");
        }
        var friends = await store.FriendsAmongAsync(user.Id, to);
        // All or nothing: with three recipients of whom two are friends, 2 != 3 refuses the
        // invitation and nothing is saved.
        if (friends.Count != to.Count)
        {
            return GraphError(StatusCodes.Status403Forbidden, "Invitations go only to the user's friends");
        }
        var id = Digits(15);
        await store.SaveAppRequestAsync(id, user.Id, to, body.Message, clock.GetUtcNow().ToUnixTimeMilliseconds());
        return Results.Json(new SocialAppRequestAnswer(id, to), BackendJson.Options);
    }

    private static async Task<IResult> ShareAsync(HttpContext context, SocialTokenService tokens, ServerOptions options, ISocialStore store,
        TimeProvider clock)
    {
        var (user, refused) = await AuthenticateAsync(context, tokens, options, store);
        if (user is null)
        {
            return refused!;
        }
        var (body, error) = await RequestBody.ReadAsync<SocialShareMessage>(context.Request);
        if (error is not null)
        {
            return error;
        }
        // The parsed address serves only to check the scheme and that the link is absolute; the
        // text saved later is the link as the client sent it.
        if (body!.Link is not { Length: > 0 and <= MaxLinkLength } link || !Uri.TryCreate(link, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return GraphError(StatusCodes.Status400BadRequest, $"The link must be an http or https address of at most {MaxLinkLength} characters");
        }
        foreach (var text in new[] { body.Title, body.Description })
        {
            // Both are optional, so null and empty pass; only text that is present must be plain
            // and within the limit.
            if (text is { Length: > 0 } && !AccountRules.IsPlainText(text, MaxMessageLength))
            {
                return GraphError(StatusCodes.Status400BadRequest, $"Title and description may have at most {MaxMessageLength} printable characters");
            }
        }
        // A post id is the author's id, an underscore and 15 random digits, so ids of different
        // authors cannot collide while user ids hold no underscore.
        var id = user.Id + "_" + Digits(15);
        await store.SavePostAsync(id, user.Id, link, body.Title, body.Description, clock.GetUtcNow().ToUnixTimeMilliseconds());
        return Results.Json(new SocialShareAnswer(id), BackendJson.Options);
    }

    /// <summary>
    /// Needs no token, but Refusal still applies. The id is checked for form alone and not looked
    /// up, so digits that belong to no user still get a picture.
    /// </summary>
    private static IResult Picture(HttpContext context, string userId, ServerOptions options)
    {
        if (Refusal(context, options) is { } refused)
        {
            return refused;
        }
        if (userId.Length is 0 or > 64 || !userId.All(char.IsAsciiDigit))
        {
            return ApiError.Of(StatusCodes.Status404NotFound, "NotFound", "No such picture");
        }
        // A missing or unreadable size, such as "abc" or "-1", falls back to the default of 50
        // instead of an error.
        var size = int.TryParse(context.Request.Query["size"], NumberStyles.None, CultureInfo.InvariantCulture, out var asked) ? asked : GraphFields.DefaultPictureSize;
        // Caches may keep the picture for 86400 seconds, one day, so a change to the drawing can
        // take that long to be seen.
        context.Response.Headers.CacheControl = "public, max-age=86400";
        return Results.Bytes(SocialPicture.Png(userId, size), "image/png");
    }

    /// <summary>
    /// Exactly one half of the pair is set, which is why callers test the user for null and then
    /// return refused!. The user is loaded anew on each request, so a token that still verifies is
    /// refused once its user is gone from the store.
    /// </summary>
    private static async Task<(SocialUser? User, IResult? Refused)> AuthenticateAsync(HttpContext context, SocialTokenService tokens, ServerOptions options,
        ISocialStore store)
    {
        if (Refusal(context, options) is { } refused)
        {
            return (null, refused);
        }
        var header = context.Request.Headers.Authorization.ToString();
        // The order matters: the slice is taken only after the prefix is known to be there, and
        // the id is used only once the token verifies.
        if (!header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) || !tokens.TryVerify(header["Bearer ".Length..].Trim(), out var id, out _)
            || await store.GetSocialUserAsync(id) is not { } user)
        {
            return (null, ApiError.Of(StatusCodes.Status401Unauthorized, "InvalidSocialToken", "The social-network access token is not valid or has expired"));
        }
        return (user, null);
    }

    /// <summary>
    /// Holds only the fields asked for. Pictures are square: GraphFields keeps the largest number
    /// given, so width(100).height(60) asks for 100 on both sides, subject to its clamp.
    /// </summary>
    private static JsonObject Node(SocialUser user, GraphFields fields, ServerOptions options)
    {
        var node = new JsonObject();
        if (fields.Names.Contains("id"))
        {
            node["id"] = user.Id;
        }
        if (fields.Names.Contains("name"))
        {
            node["name"] = user.Name;
        }
        if (fields.Names.Contains("picture"))
        {
            node["picture"] = new JsonObject
            {
                ["data"] = new JsonObject
                {
                    ["url"] = options.LinkBaseUrl + BackendRoutes.SocialPictureOf(user.Id, fields.PictureSize),
                    ["width"] = fields.PictureSize,
                    ["height"] = fields.PictureSize,
                    ["is_silhouette"] = false,
                },
            };
        }
        return node;
    }

    private static IResult GraphError(int status, string message) => ApiError.Of(status, "GraphError", message);

    /// <summary>
    /// Returned as text because leading zeros count: each digit is drawn on its own from 0 to 9, so
    /// 15 of them give 10^15 equally likely ids. Nothing here checks for one already taken.
    /// </summary>
    private static string Digits(int count) =>
        string.Concat(Enumerable.Range(0, count).Select(_ => (char)('0' + RandomNumberGenerator.GetInt32(10))));
}
