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
        // Every attempt takes its token before any work; only a sign-in that succeeds gives it back.
        var address = ClientAddress.Of(context);
        if (throttle.TryReserve(address, ThrottleKind.SignInFailure) is { } wait)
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
        var (create, creationWait) = ReserveCreation(throttle, address, body.CreateAccount);
        var outcome = await store.SignInCustomIdAsync(TokenText.Hash(body.CustomId), create, PlayerIds.New(), Now(clock));
        return await AfterSignInAsync(context, sessions, throttle, address, outcome, create, creationWait, "No account has this custom id");
    }

    private static async Task<IResult> LoginEmailAsync(HttpContext context, IBackendStore store, SessionService sessions,
        SignInThrottle throttle, PasswordHasher hasher)
    {
        var address = ClientAddress.Of(context);
        if (throttle.TryReserve(address, ThrottleKind.SignInFailure) is { } wait)
        {
            hasher.CountRefused(address);
            return ApiError.TooManyRequests(context, wait);
        }
        var (body, error) = await RequestBody.ReadAsync<EmailLoginMessage>(context.Request);
        if (error is not null)
        {
            return error;
        }
        if (string.IsNullOrWhiteSpace(body!.Email) || body.Email.Length > BackendLimits.MaxEmailLength || string.IsNullOrEmpty(body.Password)
            || body.Password.Length > BackendLimits.MaxPasswordLength)
        {
            return ApiError.InvalidParams("E-mail and password are required", "fields=email,password");
        }
        var accountKey = "email|" + EmailKey.Of(body.Email);
        if (throttle.ClaimAccountAttempt(accountKey) is { } accountWait)
        {
            hasher.CountRefused(address);
            return ApiError.TooManyRequests(context, accountWait);
        }
        Account? account;
        bool verified;
        try
        {
            account = await store.FindByEmailAsync(body.Email);
            verified = await hasher.VerifyAsync(body.Password, account?.PasswordHash, address);
        }
        catch
        {
            // The address keeps the charge: a shed check is still an attempt, or a flood would never run dry.
            throttle.AccountAttemptDropped(accountKey);
            throw;
        }
        if (!verified)
        {
            throttle.AccountFailed(accountKey);
            return ApiError.Of(StatusCodes.Status401Unauthorized, "InvalidEmailOrPassword", "Invalid e-mail or password");
        }
        throttle.AccountSucceeded(accountKey);
        throttle.Refund(address, ThrottleKind.SignInFailure);
        return await SignedInAsync(sessions, account!.Id, false);
    }

    private static async Task<IResult> LoginSocialAsync(HttpContext context, IBackendStore store, SessionService sessions,
        SignInThrottle throttle, SocialTokenService social, TimeProvider clock)
    {
        var address = ClientAddress.Of(context);
        if (throttle.TryReserve(address, ThrottleKind.SignInFailure) is { } wait)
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
            return InvalidSocialToken();
        }
        var (create, creationWait) = ReserveCreation(throttle, address, body.CreateAccount);
        var outcome = await store.SignInSocialAsync(socialId, create, PlayerIds.New(), Now(clock));
        return await AfterSignInAsync(context, sessions, throttle, address, outcome, create, creationWait,
            "No account is linked to this social-network user");
    }

    /// <summary>Whether this sign-in may make an account: the address has a new account left, or it asked for none.</summary>
    private static (bool Create, TimeSpan? Wait) ReserveCreation(SignInThrottle throttle, string address, bool wanted)
    {
        if (!wanted)
        {
            return (false, null);
        }
        var wait = throttle.TryReserve(address, ThrottleKind.AccountCreation);
        return (wait is null, wait);
    }

    private static async Task<IResult> AfterSignInAsync(HttpContext context, SessionService sessions, SignInThrottle throttle, string address,
        SignInOutcome? outcome, bool create, TimeSpan? creationWait, string notFound)
    {
        if (create && outcome is { Created: false })
        {
            throttle.Refund(address, ThrottleKind.AccountCreation);
        }
        if (outcome is null)
        {
            if (creationWait is { } wait)
            {
                // Not a guess, just one new account too many.
                throttle.Refund(address, ThrottleKind.SignInFailure);
                return ApiError.TooManyRequests(context, wait);
            }
            return ApiError.Of(StatusCodes.Status404NotFound, "AccountNotFound", notFound);
        }
        throttle.Refund(address, ThrottleKind.SignInFailure);
        return await SignedInAsync(sessions, outcome.Account.Id, outcome.Created);
    }

    private static async Task<IResult> RegisterAsync(HttpContext context, IBackendStore store, SessionService sessions,
        SignInThrottle throttle, PasswordHasher hasher, TimeProvider clock)
    {
        // Charged up front: refused input and taken addresses count as much as new accounts.
        var address = ClientAddress.Of(context);
        if (throttle.TryReserve(address, ThrottleKind.Registration) is { } wait)
        {
            hasher.CountRefused(address);
            return ApiError.TooManyRequests(context, wait);
        }
        var (body, error) = await RequestBody.ReadAsync<RegisterMessage>(context.Request);
        if (error is not null)
        {
            return error;
        }
        var email = body!.Email?.Trim();
        if (!AccountRules.IsEmail(email))
        {
            return ApiError.Of(StatusCodes.Status400BadRequest, "InvalidEmailAddress", "The e-mail address is not valid", "field=email");
        }
        if (AccountRules.PasswordProblem(body.Password) is { } problem)
        {
            return ApiError.Of(StatusCodes.Status400BadRequest, "InvalidPassword", problem, "field=password");
        }
        var id = PlayerIds.New();
        var hash = await hasher.HashAsync(body.Password, address);
        if (!await store.CreateEmailAccountAsync(id, email!, hash, Now(clock)))
        {
            return ApiError.Of(StatusCodes.Status409Conflict, "EmailAddressNotAvailable", "An account with this e-mail exists already", "field=email");
        }
        return await SignedInAsync(sessions, id, true);
    }

    /// <summary>
    /// Answers the same for known and unknown addresses (and for an account that had its mails for now),
    /// so the answer tells nobody which addresses have accounts. Only a broken mail relay shows.
    /// </summary>
    private static async Task<IResult> RecoveryAsync(HttpContext context, IBackendStore store, SignInThrottle throttle,
        IMailSender mail, ServerOptions options, TimeProvider clock, ILoggerFactory logs)
    {
        var address = ClientAddress.Of(context);
        if (throttle.TryReserve(address, ThrottleKind.RecoveryMail) is { } wait)
        {
            return ApiError.TooManyRequests(context, wait);
        }
        var (body, error) = await RequestBody.ReadAsync<RecoveryMessage>(context.Request);
        if (error is not null)
        {
            return error;
        }
        if (string.IsNullOrWhiteSpace(body!.Email) || body.Email.Length > BackendLimits.MaxEmailLength)
        {
            return ApiError.InvalidParams("The e-mail is required", "field=email");
        }
        var sent = Results.Json(new { sent = true }, BackendJson.Options);
        var account = await store.FindByEmailAsync(body.Email);
        if (account is null || throttle.TryReserve("recovery|" + account.Id, ThrottleKind.RecoveryMailPerAccount) is not null)
        {
            return sent;
        }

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
        return sent;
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

    /// <summary>Ends this session, and with it every room and chat socket of the account on every node.</summary>
    private static async Task<IResult> LogoutAsync(HttpContext context, IBackendStore store, TokenRevocation revocation)
    {
        var header = context.Request.Headers.Authorization.ToString();
        if (header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) && header.Length <= 200
            && await store.SignOutAsync(TokenText.Hash(header["Bearer ".Length..].Trim())) is { } revoked)
        {
            await revocation.AnnounceAsync(revoked);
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
