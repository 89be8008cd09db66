/*
 * Posts JSON to the backend API and hands back the status and body, leaving it to the caller to
 * judge a refusal. GuestAsync builds on PostAsync twice: a sign-in by custom id gives the session
 * token, and that session then asks for a room token. One HttpClient, bound to the source chosen
 * in the constructor, carries the calls until Dispose.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Dicewyn.Launch;
using Dicewyn.Protocol.Backend;

namespace Dicewyn.Server.Tests.Security;

/// <summary>Raw JSON calls to the backend API from a chosen loopback source address, as a hostile client makes them.</summary>
public sealed class HostileClient : IDisposable
{
    private readonly HttpClient http;

    /// <summary>
    /// Tests pass different source numbers so that limits counted per address do not mix. The
    /// HttpClient owns the handler and disposes it with itself.
    /// </summary>
    public HostileClient(string url, byte source = 1)
    {
        var handler = LoopbackSource.Handler(source);
        http = new HttpClient(handler) { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(60) };
    }

    public async Task<(HttpStatusCode Status, JsonElement Body)> PostAsync(string route, object body, string? bearer = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, route)
        {
            Content = new StringContent(JsonSerializer.Serialize(body, BackendJson.Options), Encoding.UTF8, "application/json"),
        };
        if (bearer is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        }
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // An empty body gives a default element, whose kind is Undefined and on which GetProperty
        // throws. Clone frees the element from its document.
        return (response.StatusCode, text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone());
    }

    /// <summary>A new guest: its session token, player id and room token.</summary>
    public async Task<(string Session, string PlayerId, string RoomToken)> GuestAsync(string? customId = null)
    {
        var (status, login) = await PostAsync(BackendRoutes.LoginCustomId, new CustomIdLoginMessage(customId ?? Guid.NewGuid().ToString(), true));
        if (status != HttpStatusCode.OK)
        {
            throw new InvalidOperationException($"Guest sign-in answered {status}: {login}");
        }
        var session = login.GetProperty("sessionToken").GetString()!;
        var (_, room) = await PostAsync(BackendRoutes.RoomToken, new RoomTokenMessage("dicewyn-rooms"), session);
        return (session, login.GetProperty("playerId").GetString()!, room.GetProperty("token").GetString()!);
    }

    /// <summary>
    /// Gives an empty string for an empty body, a body that is no object, or one without a code, so
    /// a caller can compare without checking first.
    /// </summary>
    public static string Code(JsonElement body) => body.ValueKind == JsonValueKind.Object && body.TryGetProperty("code", out var code) ? code.GetString() ?? "" : "";

    public void Dispose() => http.Dispose();
}
