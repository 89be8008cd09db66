/*
 * Deserializes a request body and reports a bad one as a value, not an exception. ReadAsync
 * returns a pair with exactly one side set, so callers return the error if there is one and use
 * the body otherwise.
 */
using System.Text.Json;
using Dicewyn.Protocol.Backend;
using Dicewyn.Server.Hosting;

namespace Dicewyn.Server.Api;

/// <summary>Reads a JSON body, turning a body that is too large, malformed or missing into the API's error answers.</summary>
public static class RequestBody
{
    public static async Task<(T? Body, IResult? Error)> ReadAsync<T>(HttpRequest request)
        where T : class
    {
        // A chunked body has no ContentLength, and null compares as false, so it passes here; the
        // 413 caught below covers it.
        if (request.ContentLength > BackendLimits.MaxBodyBytes)
        {
            return (null, TooLarge());
        }
        try
        {
            var body = await JsonSerializer.DeserializeAsync<T>(request.Body, BackendJson.Options, request.HttpContext.RequestAborted);
            // The JSON literal null ends up here; an empty body throws JsonException instead.
            return body is null ? (null, ApiError.InvalidParams("The request needs a JSON body")) : (body, null);
        }
        catch (JsonException e)
        {
            return (null, ApiError.InvalidParams("The request body is not valid JSON for this operation", e.Path ?? ""));
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, TooLarge());
        }
        catch (Exception e) when (e is BadHttpRequestException or IOException)
        {
            // Cancellation is not caught and goes on to the caller.
            return (null, ApiError.InvalidParams("The request body ended before its stated length"));
        }
    }

    public static IResult TooLarge() => ApiError.Of(StatusCodes.Status413PayloadTooLarge, "RequestTooLarge",
        $"The request body is larger than {BackendLimits.MaxBodyBytes / 1024} KB", $"maxBytes={BackendLimits.MaxBodyBytes}");
}
