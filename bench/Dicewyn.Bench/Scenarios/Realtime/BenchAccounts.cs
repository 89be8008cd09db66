/*
 * Signs in players 32 at a time and trades each session token for a room token over the same HTTP
 * client. The list comes back only when every player has both; one error status throws and the
 * caller gets none.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Dicewyn.Protocol.Backend;

namespace Dicewyn.Bench.Scenarios.Realtime;

/// <summary>Signs players in through the backend API and fetches their room tokens, as the game does.</summary>
internal static class BenchAccounts
{
    public static async Task<IReadOnlyList<(string PlayerId, string Token)>> SignInAsync(Uri server, int count, CancellationToken cancel)
    {
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = 64, UseProxy = false };
        using var http = new HttpClient(handler) { BaseAddress = server, Timeout = TimeSpan.FromSeconds(30) };
        // Eight hex digits shared by this call's ids: the index tells its players apart, the
        // prefix tells them from other calls' players.
        var run = Guid.NewGuid().ToString("N")[..8];
        var players = new List<(string, string)>(count);
        Console.WriteLine($"Signing in {count} players");
        foreach (var chunk in Enumerable.Range(0, count).Chunk(32))
        {
            // Task.WhenAll returns results in the order of its tasks, so entry i belongs to id
            // number i whichever sign-in ends first.
            players.AddRange(await Task.WhenAll(chunk.Select(async i =>
            {
                using var login = await http.PostAsJsonAsync(
                    BackendRoutes.LoginCustomId, new CustomIdLoginMessage($"bench-{run}-{i}", true), BackendJson.Options, cancel);
                login.EnsureSuccessStatusCode();
                var answer = (await login.Content.ReadFromJsonAsync<LoginAnswer>(BackendJson.Options, cancel))!;
                using var request = new HttpRequestMessage(HttpMethod.Post, BackendRoutes.RoomToken)
                {
                    Content = JsonContent.Create(new RoomTokenMessage("dicewyn-rooms"), options: BackendJson.Options),
                };
                // The room token is requested in the player's name, so the login answer must be in
                // first.
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", answer.SessionToken);
                using var token = await http.SendAsync(request, cancel);
                token.EnsureSuccessStatusCode();
                var room = (await token.Content.ReadFromJsonAsync<RoomTokenAnswer>(BackendJson.Options, cancel))!;
                return (answer.PlayerId, room.Token);
            })));
        }

        return players;
    }
}
