
namespace Dicewyn.Server.Api;

/// <summary>
/// Turns an unexpected failure into the API's error answer. Only the exception's type and stack are
/// logged, never the request, which may hold a password or token.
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
        catch (Exception e) when (!context.Response.HasStarted && e is not OperationCanceledException)
        {
            var logger = context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Dicewyn.Server.Api");
            logger.LogError("Request {Path} failed: {Type} {Stack}", context.Request.Path.Value, e.GetType().Name, e.StackTrace);
            await ApiError.Of(StatusCodes.Status500InternalServerError, "InternalServerError",
                "The server failed to handle the request; try again later").ExecuteAsync(context);
        }
    });
}
