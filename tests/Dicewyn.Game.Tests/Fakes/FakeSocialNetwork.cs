/*
 * Stands in for the social network and answers each request before the call returns. A login with
 * the right password stores a token, and graph requests are then answered from a table that tests
 * can change. Graph requests do not look at the token, so they also work without a login. Paths
 * and invitations are recorded for the tests to check.
 */
using System.Text.Json;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Tests.Fakes;

/// <summary>A social network in memory: one account, graph answers by path, and set answers to invitations and shares.</summary>
internal sealed class FakeSocialNetwork : ISocialNetwork
{
    public const string UserId = "1001";
    public const string Password = "ann-pass";

    public bool IsInitialized { get; private set; }

    public SocialAccessToken? CurrentAccessToken { get; private set; }

    /// <summary>Answers by graph path: the raw JSON, or null for an error.</summary>
    public Dictionary<string, string?> Graph { get; } = new(StringComparer.Ordinal)
    {
        ["me?fields=name"] = """{"name":"Ann Lee"}""",
        ["/me?fields=picture.width(200).height(200)"] = """{"picture":{"data":{"url":"http://127.0.0.1:9/social/picture/1001?size=200"}}}""",
    };

    /// <summary>
    /// Holds each path asked for in order, including those answered with an error.
    /// </summary>
    public List<string> GraphPaths { get; } = [];

    /// <summary>
    /// The same answer goes to every invitation until a test sets another.
    /// </summary>
    public SocialAppRequestResult AppRequestAnswer { get; set; } = new(false, null, """{"request":"1"}""");

    public List<IReadOnlyList<string>> AppRequests { get; } = [];

    public void Init(Action? onInitComplete = null)
    {
        IsInitialized = true;
        onInitComplete?.Invoke();
    }

    public void ActivateApp()
    {
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, SocialCredentials credentials, Action<SocialLoginResult> done)
    {
        // Only the password is checked, so any user name signs in. A refusal leaves an earlier
        // token in place.
        if (credentials.Password != Password)
        {
            done(new SocialLoginResult(null, false, "Invalid user name or password"));
            return;
        }
        // The user name shapes the token but not the user id: "ann" gives "token-of-ann" for user
        // 1001.
        CurrentAccessToken = new SocialAccessToken("token-of-" + credentials.UserName, UserId, [.. permissions], DateTime.UnixEpoch);
        done(new SocialLoginResult(CurrentAccessToken, false, null));
    }

    public void LogOut() => CurrentAccessToken = null;

    public void GraphRequest(string path, Action<SocialGraphResult> done)
    {
        GraphPaths.Add(path);
        // A path missing from the table fails just like one set to null, so a misspelt path shows
        // up as a graph error.
        if (!Graph.TryGetValue(path, out var json) || json is null)
        {
            done(new SocialGraphResult("graph error", "", null));
            return;
        }
        using var document = JsonDocument.Parse(json);
        // The clone outlives the document, which is disposed when this method ends; a caller
        // keeping the plain root element could not read it later.
        done(new SocialGraphResult(null, json, document.RootElement.Clone()));
    }

    public void AppRequest(string message, IReadOnlyList<string> to, Action<SocialAppRequestResult> done)
    {
        AppRequests.Add(to);
        done(AppRequestAnswer);
    }

    /// <summary>
    /// Sharing always succeeds, with the post id made from the user id: "1001_1".
    /// </summary>
    public void ShareLink(Uri link, string title, string description, Action<SocialShareResult> done) =>
        done(new SocialShareResult(false, null, UserId + "_1"));
}
