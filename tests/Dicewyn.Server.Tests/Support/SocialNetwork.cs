using System.Net.Http.Json;
using Dicewyn.Protocol.Backend;

namespace Dicewyn.Server.Tests.Support;

/// <summary>Gets access tokens from the server's local social network, as the social login would.</summary>
public static class SocialNetwork
{
    public static async Task<string> TokenAsync(string url, string socialUserId, string name = "Ann")
    {
        using var http = new HttpClient { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(10) };
        var response = await http.PostAsJsonAsync(BackendRoutes.SocialToken, new SocialTokenMessage(socialUserId, name), BackendJson.Options);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<SocialTokenAnswer>(BackendJson.Options))!.AccessToken;
    }
}
