using System.Net.Http.Json;
using Dicewyn.Launch;
using Dicewyn.Protocol.Backend;

namespace Dicewyn.Server.Tests.Support;

/// <summary>Signs seeded users in to the server's local social network for access tokens, as the social login does.</summary>
public static class SocialNetwork
{
    /// <summary>The users every API test server is seeded with (s1 to s9, each without friends).</summary>
    public static SocialSeedFile LoneUsers() => new(Enumerable.Range(1, 9).Select(i => ("s" + i, "Social " + i)));

    public static async Task<SocialTokenAnswer> SignInAsync(string url, string userName, string? password = null)
    {
        using var http = new HttpClient { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(30) };
        var response = await http.PostAsJsonAsync(BackendRoutes.SocialToken, new SocialTokenMessage(userName, password ?? SocialSeedFile.PasswordOf(userName)), BackendJson.Options);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<SocialTokenAnswer>(BackendJson.Options))!;
    }

    public static async Task<string> TokenAsync(string url, string userName) => (await SignInAsync(url, userName)).AccessToken;
}
