/*
 * Drives the social network endpoints of a server process and the game sign-in that relies on
 * their tokens. xUnit makes a new instance of the class for each test, so InitializeAsync starts a
 * fresh server each time and friends who begin to play in one test do not show up in another.
 * SocialNetwork signs users in, the private helpers send graph calls and posts with the token they
 * get, and TestPlayer takes the same token to the game backend.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Dicewyn.Game.Platform;
using Dicewyn.Launch;
using Dicewyn.Protocol.Backend;
using Dicewyn.Server.Tests.Support;
using Xunit;

namespace Dicewyn.Server.Tests.Social;

/// <summary>The local social network of a real server process seeded with three users: ann is friends with bob and cy.</summary>
public sealed class SocialNetworkServerTests : IAsyncLifetime
{
    /// <summary>
    /// Users come as sign-in name and display name, friendships as pairs of sign-in names. Bob and
    /// Cy have no pair, and several tests rely on that.
    /// </summary>
    private readonly SocialSeedFile seed = new([("ann", "Ann Lee"), ("bob", "Bob Stone"), ("cy", "Cy")], [("ann", "bob"), ("ann", "cy")]);
    private ServerProcess server = null!;
    private HttpClient http = null!;

    public async Task InitializeAsync()
    {
        // The raised burst keeps the limit per address from refusing a test's calls, which come
        // from one machine.
        server = await ServerProcess.StartAsync(extraArguments: [.. seed.ServerArguments, "--address-burst", "1000"]);
        http = new HttpClient { BaseAddress = new Uri(server.Url), Timeout = TimeSpan.FromSeconds(30) };
    }

    /// <summary>
    /// The server is stopped before the seed it was started from is disposed.
    /// </summary>
    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
        seed.Dispose();
    }

    [Fact]
    public async Task A_seeded_user_signs_in_and_reads_their_name_picture_and_the_friends_who_do_not_play_yet()
    {
        // Signs in as "ANN" with the password of "ann": the case of a user name must not matter.
        var ann = await SocialNetwork.SignInAsync(server.Url, "ANN", SocialSeedFile.PasswordOf("ann"));
        Assert.Equal("Ann Lee", ann.Name);
        Assert.Equal(Dicewyn.Server.Social.SocialSeed.IdOf("ann"), ann.SocialUserId);

        var name = await GraphAsync(ann.AccessToken, "me?fields=name");
        Assert.Equal("Ann Lee", name.GetProperty("name").GetString());
        var picture = (await GraphAsync(ann.AccessToken, "me?fields=picture.width(200).height(200)")).GetProperty("picture").GetProperty("data");
        var url = picture.GetProperty("url").GetString()!;
        Assert.StartsWith(server.Url + "/social/picture/" + ann.SocialUserId, url, StringComparison.Ordinal);
        // Fetched without a token, as the picture's address must work by itself.
        using (var png = await http.GetAsync(new Uri(url)))
        {
            Assert.Equal("image/png", png.Content.Headers.ContentType?.MediaType);
            var bytes = await png.Content.ReadAsByteArrayAsync();
            // 0x89 is the first byte of the PNG signature. The image width stands at offset 16,
            // after 8 signature bytes, 4 of chunk length and 4 of chunk type, in big-endian order;
            // it must be the 200 asked for above.
            Assert.Equal(0x89, bytes[0]);
            Assert.Equal(200, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        }

        const string Invitable = "me/invitable_friends?limit=5000&fields=id,name,picture.width(100).height(100)";
        // Compares the whole list, so the order of the names counts too.
        Assert.Equal(["Bob Stone", "Cy"], Names(await GraphAsync(ann.AccessToken, Invitable)));

        // Bob starts playing: from then on he is a friend in the game, not one to invite.
        var bob = await SocialNetwork.SignInAsync(server.Url, "bob");
        using var player = new TestPlayer(server.Url);
        // Signing in to the game backend with his network token is what makes Bob a player; Ann's
        // list is read again only after that.
        _ = (await player.Call<LoginResult>((ok, err) => player.Client.LoginWithSocialToken(new(bob.AccessToken, true), ok, err))).Ok;
        Assert.Equal(["Cy"], Names(await GraphAsync(ann.AccessToken, Invitable)));
        // Cy is a friend of Ann only, so a friend's friend must not appear in Bob's list.
        Assert.DoesNotContain("Cy", Names(await GraphAsync(bob.AccessToken, Invitable)));
    }

    [Fact]
    public async Task Invitations_reach_only_friends_and_a_share_returns_its_post()
    {
        var ann = await SocialNetwork.SignInAsync(server.Url, "ann");
        var bob = await SocialNetwork.SignInAsync(server.Url, "bob");
        var cyId = Dicewyn.Server.Social.SocialSeed.IdOf("cy");

        var sent = await SendAsync(HttpMethod.Post, BackendRoutes.SocialAppRequests, ann.AccessToken, new SocialAppRequestMessage("Come play this great game!", [cyId]));
        Assert.Equal(HttpStatusCode.OK, sent.StatusCode);
        var request = await sent.Content.ReadFromJsonAsync<SocialAppRequestAnswer>(BackendJson.Options);
        Assert.Equal([cyId], request!.To);
        Assert.NotEmpty(request.Request);

        // Bob and Cy are not friends: a network answers only what its user may do.
        var stranger = await SendAsync(HttpMethod.Post, BackendRoutes.SocialAppRequests, bob.AccessToken, new SocialAppRequestMessage("Hi", [cyId]));
        Assert.Equal(HttpStatusCode.Forbidden, stranger.StatusCode);

        // The post's id begins with the id of the user who shared it, joined by an underscore.
        var shared = await SendAsync(HttpMethod.Post, BackendRoutes.SocialFeed, ann.AccessToken, new SocialShareMessage("https://example.org/dicewyn", "Dicewyn", ""));
        var post = await shared.Content.ReadFromJsonAsync<SocialShareAnswer>(BackendJson.Options);
        Assert.StartsWith(ann.SocialUserId + "_", post!.Id, StringComparison.Ordinal);
        // A link that leads to a local file is refused as bad input, although the token is valid.
        var notLink = await SendAsync(HttpMethod.Post, BackendRoutes.SocialFeed, ann.AccessToken, new SocialShareMessage("file:///etc/passwd", "x", ""));
        Assert.Equal(HttpStatusCode.BadRequest, notLink.StatusCode);
    }

    [Fact]
    public async Task Forged_and_other_users_tokens_and_wrong_passwords_are_refused()
    {
        var wrong = await SendAsync(HttpMethod.Post, BackendRoutes.SocialToken, null, new SocialTokenMessage("ann", "not-her-password"));
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        // An unknown user gets the same status as a wrong password, so the status does not tell
        // which names exist.
        var nobody = await SendAsync(HttpMethod.Post, BackendRoutes.SocialToken, null, new SocialTokenMessage("nobody", "whatever1"));
        Assert.Equal(HttpStatusCode.Unauthorized, nobody.StatusCode);

        var ann = await SocialNetwork.SignInAsync(server.Url, "ann");
        // Changes only the third character from the end: an A becomes B and anything else becomes
        // A, so the result always differs from the real token and keeps its length.
        var forged = ann.AccessToken[..^3] + (ann.AccessToken[^3] == 'A' ? "B" : "A") + ann.AccessToken[^2..];
        Assert.Equal(HttpStatusCode.Unauthorized, (await GetAsync(forged, "me?fields=name")).StatusCode);
        // An empty string, unlike null, still sends a Bearer header, only with no token in it.
        Assert.Equal(HttpStatusCode.Unauthorized, (await GetAsync("", "me?fields=name")).StatusCode);
        // Another user's graph, by id, is not the token's to read.
        Assert.Equal(HttpStatusCode.Forbidden, (await GetAsync(ann.AccessToken, Dicewyn.Server.Social.SocialSeed.IdOf("bob") + "/invitable_friends")).StatusCode);
        // A user's own id is allowed where Bob's was not, so the refusal above was about whose
        // graph it is and not about using an id.
        Assert.Equal(HttpStatusCode.OK, (await GetAsync(ann.AccessToken, ann.SocialUserId + "?fields=name")).StatusCode);
        using var player = new TestPlayer(server.Url);
        // The game backend must check the token as well and not rely on the network having done
        // so.
        var forgedLogin = (await player.Call<LoginResult>((ok, err) => player.Client.LoginWithSocialToken(new(forged, true), ok, err))).Failed;
        Assert.Equal(BackendErrorCodes.InvalidSocialToken, forgedLogin.Code);
    }

    [Fact]
    public async Task An_expired_token_is_refused_by_the_network_and_the_backend()
    {
        // A server of its own whose tokens live a second, so that their expiry can be seen.
        await using var brief = await ServerProcess.StartAsync(extraArguments: [.. seed.ServerArguments, "--social-token-lifetime", "1"]);
        using var client = new HttpClient { BaseAddress = new Uri(brief.Url), Timeout = TimeSpan.FromSeconds(30) };
        var ann = await SocialNetwork.SignInAsync(brief.Url, "ann");
        // Has its own client and request because the class's helpers talk to the server from
        // InitializeAsync, not to this one.
        async Task<HttpStatusCode> NameAsync()
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, BackendRoutes.SocialGraph + "/me?fields=name");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ann.AccessToken);
            using var response = await client.SendAsync(request);
            return response.StatusCode;
        }
        var limit = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        // Polls instead of sleeping for a fixed time, so the test goes on soon after the expiry
        // and a slow machine still has 60 seconds.
        while (await NameAsync() == HttpStatusCode.OK)
        {
            Assert.True(DateTime.UtcNow < limit, "the token never expired");
            await Task.Delay(100);
        }
        // The loop ends on any status but OK; this makes sure that it ended because the token was
        // refused.
        Assert.Equal(HttpStatusCode.Unauthorized, await NameAsync());
        using var player = new TestPlayer(brief.Url);
        var expiredLogin = (await player.Call<LoginResult>((ok, err) => player.Client.LoginWithSocialToken(new(ann.AccessToken, true), ok, err))).Failed;
        Assert.Equal(BackendErrorCodes.InvalidSocialToken, expiredLogin.Code);
    }

    /// <summary>
    /// Fails the test on any status but OK. The element read from the answer stays valid after the
    /// response is disposed.
    /// </summary>
    private async Task<JsonElement> GraphAsync(string token, string path)
    {
        using var response = await GetAsync(token, path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadFromJsonAsync<JsonElement>();
    }

    private Task<HttpResponseMessage> GetAsync(string token, string path) => SendAsync(HttpMethod.Get, BackendRoutes.SocialGraph + "/" + path, token, null);

    /// <summary>
    /// A null token sends no Authorization header and a null body no content. The body's runtime
    /// type is passed on because the parameter is only an object. SendAsync has buffered the answer
    /// when it returns, so callers can read it after the request is disposed.
    /// </summary>
    private async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? token, object? body)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }
        if (body is not null)
        {
            request.Content = JsonContent.Create(body, body.GetType(), options: BackendJson.Options);
        }
        return await http.SendAsync(request);
    }

    /// <summary>
    /// Keeps the order of the answer's data array, which lets callers compare against an ordered
    /// list; an answer without that array throws.
    /// </summary>
    private static List<string> Names(JsonElement answer) =>
        [.. answer.GetProperty("data").EnumerateArray().Select(f => f.GetProperty("name").GetString()!)];
}
