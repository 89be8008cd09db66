/*
 * Shows the form for a new password and handles its submission, both at one route. ShowAsync
 * checks the link's token and puts it into the form; SubmitAsync gets it back, checks it again,
 * validates and hashes the password, and gives the store the hashes of both. The token alone
 * identifies the account, so no session is involved. Once the store has made the change,
 * TokenRevocation announces the ended sessions.
 */
using System.Net;
using System.Text;
using Dicewyn.Protocol.Backend;
using Dicewyn.Server.Accounts;
using Dicewyn.Server.Auth;
using Dicewyn.Server.Storage;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Primitives;

namespace Dicewyn.Server.Api;

/// <summary>
/// The page a recovery link opens: the player sets a new password (the registration rules), the link is
/// used up and every session of the account ends.
/// </summary>
public static class ResetPasswordPage
{
    public static void MapResetPasswordPage(this IEndpointRouteBuilder app)
    {
        app.MapGet(BackendRoutes.ResetPage, ShowAsync);
        app.MapPost(BackendRoutes.ResetPage, SubmitAsync);
    }

    private static async Task<IResult> ShowAsync(HttpContext context, IBackendStore store, TimeProvider clock)
    {
        var token = context.Request.Query["token"].ToString();
        // The length is bounded before anything is hashed. Showing the form must leave the token
        // unused, because SubmitAsync presents the same one.
        if (token.Length is 0 or > 100 || !await store.IsResetTokenValidAsync(TokenText.Hash(token), clock.GetUtcNow().ToUnixTimeMilliseconds()))
        {
            return Page(context, StatusCodes.Status410Gone, "<p>This link has expired or was already used. Ask for a new one in the game.</p>");
        }
        return Page(context, StatusCodes.Status200OK, Form(token, null));
    }

    private static async Task<IResult> SubmitAsync(HttpContext context, IBackendStore store, PasswordHasher hasher,
        SignInThrottle throttle, TokenRevocation revocation, TimeProvider clock)
    {
        var address = ClientAddress.Of(context);
        // Failed resets share the address's SignInFailure allowance, so bad tokens and failed
        // sign-ins draw on the same limit. A refused request is still reported to the hasher,
        // although nothing is hashed for it.
        if (throttle.AddressWait(address, ThrottleKind.SignInFailure) is { } wait)
        {
            hasher.CountRefused(address);
            // Rounded up, so that a wait of 0.2 s reads as 1 s and not as 0.
            return Page(context, StatusCodes.Status429TooManyRequests, $"<p>Too many attempts, try again in {Math.Ceiling(wait.TotalSeconds)} s.</p>");
        }
        if (await ReadFormAsync(context.Request) is not { } form)
        {
            throttle.ChargeAddress(address, ThrottleKind.SignInFailure);
            return Page(context, StatusCodes.Status400BadRequest, "<p>The form was not sent.</p>");
        }
        // A field that is missing reads as an empty string: an empty token fails the length test
        // below, and an empty password goes on to the password rules.
        var token = form.GetValueOrDefault("token").ToString();
        var password = form.GetValueOrDefault("password").ToString();
        var confirm = form.GetValueOrDefault("confirm").ToString();
        // One time serves both the check and the reset, so a link that is valid here does not
        // expire while the hash waits its turn.
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (token.Length is 0 or > 100 || !await store.IsResetTokenValidAsync(TokenText.Hash(token), now))
        {
            throttle.ChargeAddress(address, ThrottleKind.SignInFailure);
            return Page(context, StatusCodes.Status410Gone, "<p>This link has expired or was already used. Ask for a new one in the game.</p>");
        }
        // A mismatch is reported only if the password itself passes the rules. Neither case is
        // charged to the address or uses up the token, so the player can correct the form and send
        // it again.
        var problem = AccountRules.PasswordProblem(password) ?? (password == confirm ? null : "The two passwords differ");
        if (problem is not null)
        {
            return Page(context, StatusCodes.Status400BadRequest, Form(token, problem));
        }
        // If the server sheds this hash, the exception goes to ErrorBarrier, which answers 503.
        // The store has not been changed by then, so the link still works.
        var hash = await hasher.HashAsync(password, address);
        // The earlier check does not reserve the token. Of two submissions at once, the later can
        // find it used by now; null means that no password was changed.
        if (await store.ResetPasswordAsync(TokenText.Hash(token), hash, now) is not { } revoked)
        {
            return Page(context, StatusCodes.Status410Gone, "<p>This link has expired or was already used. Ask for a new one in the game.</p>");
        }
        // Comes after the reset has succeeded; announced earlier, it would end sessions for a
        // reset that may still fail.
        await revocation.AnnounceAsync(revoked);
        return Page(context, StatusCodes.Status200OK, "<p>Your password has been changed. Sign in again in the game with the new one.</p>");
    }

    /// <summary>
    /// The three fields of the page's own form, URL-encoded as a browser sends it; null for anything else (another
    /// content type, too many or too long fields, a body that breaks off).
    /// </summary>
    private static async Task<Dictionary<string, StringValues>?> ReadFormAsync(HttpRequest request)
    {
        // Parameters after the semicolon, such as a charset, are cut off before comparing. A
        // missing content type compares as unequal and gives null.
        if (!string.Equals(request.ContentType?.Split(';')[0].Trim(), "application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        try
        {
            // Going over one of these limits raises InvalidDataException, which the catch below
            // turns into null.
            using var reader = new FormReader(request.Body, Encoding.UTF8) { ValueCountLimit = 8, KeyLengthLimit = 32, ValueLengthLimit = 1024 };
            return await reader.ReadFormAsync(request.HttpContext.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException or DecoderFallbackException)
        {
            return null;
        }
    }

    /// <summary>
    /// The token comes from the request and lands in an attribute, so it must be encoded. The
    /// minlength and maxlength only guide the browser; SubmitAsync decides by AccountRules.
    /// </summary>
    private static string Form(string token, string? problem) => $"""
        {(problem is null ? "" : $"<p class=\"problem\">{WebUtility.HtmlEncode(problem)}</p>")}
        <form method="post" action="{BackendRoutes.ResetPage}">
          <input type="hidden" name="token" value="{WebUtility.HtmlEncode(token)}">
          <label>New password <input type="password" name="password" minlength="6" maxlength="128" required autocomplete="new-password"></label>
          <label>Repeat it <input type="password" name="confirm" minlength="6" maxlength="128" required autocomplete="new-password"></label>
          <button type="submit">Set password</button>
        </form>
        """;

    /// <summary>
    /// The body is inserted as markup without encoding, so callers must encode any outside text
    /// first.
    /// </summary>
    private static IResult Page(HttpContext context, int status, string body)
    {
        var headers = context.Response.Headers;
        headers.CacheControl = "no-store";
        // The page's own URL carries the token, which a Referer header could pass on.
        headers["Referrer-Policy"] = "no-referrer";
        // Allows inline styles and posting to the same origin; a script or image added to the page
        // stays blocked until the policy names it.
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'";
        headers.XFrameOptions = "DENY";
        // With two dollar signs only double braces are filled in, so the single braces of the CSS
        // stay literal.
        var html = $$"""
            <!doctype html>
            <html lang="en"><head><meta charset="utf-8"><title>Dicewyn password</title>
            <style>body{font-family:sans-serif;max-width:28em;margin:3em auto}label{display:block;margin:1em 0}.problem{color:#b00}</style>
            </head><body><h1>Dicewyn password</h1>
            {{body}}
            </body></html>
            """;
        return Results.Content(html, "text/html; charset=utf-8", statusCode: status);
    }
}
