using System.Globalization;
using Dicewyn.Server.Auth;

namespace Dicewyn.Server.Api;

/// <summary>
/// Turns a failure into the API's error answer: a malformed request (a body that breaks off or is shorter
/// than it said, a form the reader refuses) gets a 4xx, a hash the server sheds gets 503 with a time to try
/// again, anything else 500. Each writes one short line to the log at most once a second; never the
/// request, which may hold a password or token.
/// </summary>
public static class ErrorBarrier
{
    public static IApplicationBuilder UseErrorBarrier(this IApplicationBuilder app) => app.Use(async (context, next) =>
    {
        try
        {
            await next(context);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge && !context.Response.HasStarted)
        {
            await RequestBody.TooLarge().ExecuteAsync(context);
        }
        catch (ServerBusyException e) when (!context.Response.HasStarted)
        {
            var seconds = Math.Max(1, (int)Math.Ceiling(e.RetryAfter.TotalSeconds));
            context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
            Log(context, LogLevel.Warning, "Shed a password check, the server is busy");
            await ApiError.Of(StatusCodes.Status503ServiceUnavailable, "ServerBusy", $"The server is busy, try again in {seconds} s",
                $"retryAfterSeconds={seconds}").ExecuteAsync(context);
        }
        catch (Exception e) when (IsMalformed(e) && !context.Response.HasStarted)
        {
            Log(context, LogLevel.Information, $"Malformed request ({e.GetType().Name})");
            var status = e is BadHttpRequestException bad && bad.StatusCode is >= 400 and < 500 ? bad.StatusCode : StatusCodes.Status400BadRequest;
            await ApiError.Of(status, "InvalidParams", "The request could not be read").ExecuteAsync(context);
        }
        catch (Exception e) when (IsMalformed(e) || (e is OperationCanceledException && context.RequestAborted.IsCancellationRequested))
        {
            // The client went away in the middle; there is no one to answer.
            Log(context, LogLevel.Information, $"Request broke off ({e.GetType().Name})");
        }
        catch (Exception e) when (!context.Response.HasStarted && e is not OperationCanceledException)
        {
            Log(context, LogLevel.Error, $"Request failed: {e.GetType().Name} at {e.TargetSite?.DeclaringType?.Name}.{e.TargetSite?.Name}");
            await ApiError.Of(StatusCodes.Status500InternalServerError, "InternalServerError",
                "The server failed to handle the request; try again later").ExecuteAsync(context);
        }
    });

    private static bool IsMalformed(Exception e) =>
        e is BadHttpRequestException or InvalidDataException or IOException or System.Text.DecoderFallbackException;

    private static void Log(HttpContext context, LogLevel level, string what) =>
        context.RequestServices.GetRequiredService<QuietLog>().Write(level, what, context.Request.Path.Value ?? "");
}
