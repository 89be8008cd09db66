using System.Globalization;
using Dicewyn.Protocol.Backend;

namespace Dicewyn.Server.Api;

/// <summary>The error answers of the API: a status, a stable code, a message a player can read and details for the log.</summary>
public static class ApiError
{
    public static IResult Of(int status, string code, string message, string details = "") =>
        Results.Json(new ErrorMessage(code, message, details), BackendJson.Options, statusCode: status);

    public static IResult InvalidParams(string message, string details = "") =>
        Of(StatusCodes.Status400BadRequest, "InvalidParams", message, details);

    public static IResult NotSignedIn() =>
        Of(StatusCodes.Status401Unauthorized, "NotAuthenticated", "Not signed in, or the session has ended; sign in again");

    public static IResult TooManyRequests(HttpContext context, TimeSpan wait)
    {
        var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
        context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        return Of(StatusCodes.Status429TooManyRequests, "TooManyRequests",
            $"Too many attempts, try again in {seconds} s", $"retryAfterSeconds={seconds}");
    }
}
