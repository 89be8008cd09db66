using Dicewyn.Protocol.Backend;
using Dicewyn.Server.Accounts;
using Dicewyn.Server.Auth;
using Dicewyn.Server.Hosting;
using Dicewyn.Server.Mail;
using Dicewyn.Server.Social;
using Dicewyn.Server.Storage;

namespace Dicewyn.Server.Api;

/// <summary>Sign-in of every kind, registration, recovery mail, social link and the title display name.</summary>
public static class AccountEndpoints
{
    public static readonly TimeSpan ResetLinkLifetime = TimeSpan.FromMinutes(30);

    public static void MapAccountEndpoints(this IEndpointRouteBuilder api)
    {
        api.MapPost(BackendRoutes.LoginCustomId, LoginCustomIdAsync);
        api.MapPost(BackendRoutes.LoginEmail, LoginEmailAsync);
        api.MapPost(BackendRoutes.LoginSocial, LoginSocialAsync);
        api.MapPost(BackendRoutes.Register, RegisterAsync);
        api.MapPost(BackendRoutes.Recovery, RecoveryAsync);
        api.MapPost(BackendRoutes.LinkSocial, LinkSocialAsync);
        api.MapPost(BackendRoutes.DisplayName, DisplayNameAsync);
        api.MapPost(BackendRoutes.Logout, LogoutAsync);
    }

    private static async Task<IResult> LoginCustomIdAsync(HttpContext context, IBackendStore store, SessionService sessions,
        SignInThrottle throttle, TimeProvider clock)
    {
        var address = ClientAddress.Of(context);
        if (throttle.AddressWait(address, ThrottleKind.SignInFailure) is { } wait)
        {
            return ApiError.TooManyRequests(context, wait);
        }
        var (body, error) = await RequestBody.ReadAsync<CustomIdLoginMessage>(context.Request);
        if (error is not null)
        {
            return error;
        }
        if (!AccountRules.IsPlainText(body!.CustomId, BackendLimits.MaxCustomIdLength))
        {
            return ApiError.InvalidParams($"The custom id must have 1 to {BackendLimits.MaxCustomIdLength} printable characters", "field=customId");
        }
        var outcome = await store.SignInCustomIdAsync(body.CustomId, body.CreateAccount, PlayerIds.New(), Now(clock));
        if (outcome is null)
        {
            throttle.ChargeAddress(address, ThrottleKind.SignInFailure);
            return ApiError.Of(StatusCodes.Status404NotFound, "AccountNotFound", "No account has this custom id");
        }
        return await SignedInAsync(sessions, outcome.Account.Id, outcome.Created);
    }

    private static async Task<IResult> LoginEmailAsync(HttpContext context, IBackendStore store, SessionService sessions,
        SignInThrottle throttle, PasswordHasher hasher)
    {
        var address = ClientAddress.Of(context);
        if (throttle.AddressWait(address, ThrottleKind.SignInFailure) is { } wait)
        {
            return ApiError.TooManyRequests(context, wait);
        }
        var (body, error) = await RequestBody.ReadAsync<EmailLoginMessage>(context.Request);
        if (error is not null)
        {
            return error;
        }
        if (string.IsNullOrEmpty(body!.Email) || body.Email.Length > BackendLimits.MaxEmailLength || string.IsNullOrEmpty(body.Password)
            || body.Password.Length > BackendLimits.MaxPasswordLength)
        {
            return ApiError.InvalidParams("E-mail and password are required", "fields=email,password");
        }
        var accountKey = "email|" + body.Email;
        if (throttle.ClaimAccountAttempt(accountKey) is { } accountWait)
        {
            return ApiError.TooManyRequests(context, accountWait);
        }
        var account = await store.FindByEmailAsync(body.Email);
        if (!await hasher.VerifyAsync(body.Password, account?.PasswordHash))
        {
            throttle.ChargeAddress(address, ThrottleKind.SignInFailure);
            throttle.AccountFailed(accountKey);
            return ApiError.Of(StatusCodes.Status401Unauthorized, "InvalidEmailOrPassword", "Invalid e-mail or password");
        }
        throttle.AccountSucceeded(accountKey);
        return await SignedInAsync(sessions, account!.Id, false);
    }

    private static async Task<IResult> LoginSocialAsync(HttpContext context, IBackendStore store, SessionService sessions,
        SignInThrottle throttle, SocialTokenService social, TimeProvider clock)
    {
        var address = ClientAddress.Of(context);
        if (throttle.AddressWait(address, ThrottleKind.SignInFailure) is { } wait)
        {
            return ApiError.TooManyRequests(context, wait);
        }
        var (body, error) = await RequestBody.ReadAsync<SocialLoginMessage>(context.Request);
        if (error is not null)
        {
            return error;
        }
        if (!social.TryVerify(body!.AccessToken, out var socialId, out _))
        {
            throttle.ChargeAddress(address, ThrottleKind.SignInFailure);
            return InvalidSocialToken();
        }
        var outcome = await store.SignInSocialAsync(socialId, body.CreateAccount, PlayerIds.New(), Now(clock));
        if (outcome is null)
        {
            return ApiError.Of(StatusCodes.Status404NotFound, "AccountNotFound", "No account is linked to this social-network user");
        }
        return await SignedInAsync(sessions, outcome.Account.Id, outcome.Created);
    }

    private static async Task<IResult> RegisterAsync(HttpContext context, IBackendStore store, SessionService sessions,
        SignInThrottle throttle, PasswordHasher hasher, TimeProvider clock)
    {
        var address = ClientAddress.Of(context);
        if (throttle.AddressWait(address, ThrottleKind.Registration) is { } wait)
        {
            return ApiError.TooManyRequests(context, wait);
        }
        var (body, error) = await RequestBody.ReadAsync<RegisterMessage>(context.Request);
        if (error is not null)
        {
            return error;
        }
        if (!AccountRules.IsEmail(body!.Email))
        {
            return ApiError.Of(StatusCodes.Status400BadRequest, "InvalidEmailAddress", "The e-mail address is not valid", "field=email");
        }
        if (AccountRules.PasswordProblem(body.Password) is { } problem)
        {
            return ApiError.Of(StatusCodes.Status400BadRequest, "InvalidPassword", problem, "field=password");
        }
        throttle.ChargeAddress(address, ThrottleKind.Registration);
        var id = PlayerIds.New();
        var hash = await hasher.HashAsync(body.Password);
        if (!await store.CreateEmailAccountAsync(id, body.Email, hash, Now(clock)))
        {
            return ApiError.Of(StatusCodes.Status409Conflict, "EmailAddressNotAvailable", "An account with this e-mail exists already", "field=email");
        }
        return await SignedInAsync(sessions, id, true);
    }

    private static async Task<IResult> RecoveryAsync(HttpContext context, IBackendStore store, SignInThrottle throttle,
        IMailSender mail, ServerOptions options, TimeProvider clock, ILoggerFactory logs)
    {
        var address = ClientAddress.Of(context);
        if (throttle.AddressWait(address, ThrottleKind.RecoveryMail) is { } wait)
        {
            return ApiError.TooManyRequests(context, wait);
        }
        var (body, error) = await RequestBody.ReadAsync<RecoveryMessage>(context.Request);
        if (error is not null)
        {
            return error;
        }
        if (string.IsNullOrEmpty(body!.Email) || body.Email.Length > BackendLimits.MaxEmailLength)
        {
            return ApiError.InvalidParams("The e-mail is required", "field=email");
        }
        throttle.ChargeAddress(address, ThrottleKind.RecoveryMail);
        var account = await store.FindByEmailAsync(body.Email);
        if (account is null)
        {
            return ApiError.Of(StatusCodes.Status404NotFound, "AccountNotFound", "Account with specified email doesn't exist");
        }
        var accountKey = "recovery|" + account.Id;
        if (throttle.AddressWait(accountKey, ThrottleKind.RecoveryMailPerAccount) is { } accountWait)
        {
            return ApiError.TooManyRequests(context, accountWait);
        }
        throttle.ChargeAddress(accountKey, ThrottleKind.RecoveryMailPerAccount);

        var secret = TokenText.NewSecret();
        var now = clock.GetUtcNow();
        await store.CreateResetTokenAsync(TokenText.Hash(secret), account.Id, (now + ResetLinkLifetime).ToUnixTimeMilliseconds(), now.ToUnixTimeMilliseconds());
        var link = $"{options.LinkBaseUrl}{BackendRoutes.ResetPage}?token={secret}";
        try
        {
            await mail.SendAsync(RecoveryMail.Compose(options.MailFrom, account.Email!, link, ResetLinkLifetime));
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or MailKit.CommandException or MailKit.ProtocolException
            or UnauthorizedAccessException or TimeoutException)
        {
            logs.CreateLogger("Dicewyn.Server.Mail").LogError("Recovery mail for player {Player} failed: {Type}", account.Id, e.GetType().Name);
            return ApiError.Of(StatusCodes.Status503ServiceUnavailable, "MailUnavailable", "The recovery mail could not be sent; try again later");
        }
        return Results.Json(new { sent = true }, BackendJson.Options);
    }

    private static async Task<IResult> LinkSocialAsync(HttpContext context, IBackendStore store, SessionService sessions,
        SignInThrottle throttle, SocialTokenService social)
    {
        if (await sessions.AuthenticateAsync(context) is not { } player)
        {
            return ApiError.NotSignedIn();
        }
        var (body, error) = await RequestBody.ReadAsync<LinkSocialMessage>(context.Request);
        if (error is not null)
        {
            return error;
        }
        if (!social.TryVerify(body!.AccessToken, out var socialId, out _))
        {
            throttle.ChargeAddress(ClientAddress.Of(context), ThrottleKind.SignInFailure);
            return InvalidSocialToken();
        }
        if (await store.LinkSocialAsync(player, socialId, body.ForceLink) == LinkOutcome.ClaimedByOther)
        {
            return ApiError.Of(StatusCodes.Status409Conflict, "LinkedAccountAlreadyClaimed",
                "This social-network user is linked to another account", "set forceLink to move it here");
        }
        return Results.Json(new { linked = true }, BackendJson.Options);
    }

    private static async Task<IResult> DisplayNameAsync(HttpContext context, IBackendStore store, SessionService sessions)
    {
        if (await sessions.AuthenticateAsync(context) is not { } player)
        {
            return ApiError.NotSignedIn();
        }
        var (body, error) = await RequestBody.ReadAsync<DisplayNameMessage>(context.Request);
        if (error is not null)
        {
            return error;
        }
        if (!AccountRules.IsPlainText(body!.DisplayName, BackendLimits.MaxDisplayNameLength))
        {
            return ApiError.Of(StatusCodes.Status400BadRequest, "InvalidDisplayName",
                $"The display name must have 1 to {BackendLimits.MaxDisplayNameLength} printable characters", "field=displayName");
        }
        await store.SetDisplayNameAsync(player, body.DisplayName);
        return Results.Json(new DisplayNameMessage(body.DisplayName), BackendJson.Options);
    }

    private static async Task<IResult> LogoutAsync(HttpContext context, IBackendStore store)
    {
        var header = context.Request.Headers.Authorization.ToString();
        if (header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) && header.Length <= 200)
        {
            await store.DeleteSessionAsync(TokenText.Hash(header["Bearer ".Length..].Trim()));
        }
        return Results.Json(new { signedOut = true }, BackendJson.Options);
    }

    private static async Task<IResult> SignedInAsync(SessionService sessions, string playerId, bool created)
    {
        var (token, expires) = await sessions.CreateAsync(playerId);
        return Results.Json(new LoginAnswer(playerId, created, token, expires), BackendJson.Options);
    }

    private static IResult InvalidSocialToken() =>
        ApiError.Of(StatusCodes.Status401Unauthorized, "InvalidSocialToken", "The social-network access token is not valid or has expired");

    private static long Now(TimeProvider clock) => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
