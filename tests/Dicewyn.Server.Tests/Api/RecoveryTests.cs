/*
 * Follows account recovery from the mailed link to the new password. The tests ask for the mail
 * through the game client, pick the link out of the server's outbox folder, and then act as a
 * browser with a plain HttpClient on the reset page. Afterwards they sign in or write through a
 * client to see which passwords and sessions still work.
 */
using System.Net;
using Dicewyn.Game.Platform;
using Dicewyn.Server.Tests.Support;
using Xunit;

namespace Dicewyn.Server.Tests.Api;

[Collection(ApiCollection.Name)]
public sealed class RecoveryTests(SqliteServerFixture fixture)
{
    private string Url => fixture.Server.Url;

    /// <summary>
    /// Builds the body of the reset page's post; the keys must match the field names the server
    /// reads.
    /// </summary>
    private static FormUrlEncodedContent Form(string token, string password, string confirm) => new(new Dictionary<string, string>
    {
        ["token"] = token,
        ["password"] = password,
        ["confirm"] = confirm,
    });

    [Fact]
    public async Task A_mailed_link_sets_a_new_password_once_and_ends_the_old_sessions()
    {
        // A new address per run keeps the outbox lookup from finding another test's mail.
        var email = $"r{Guid.NewGuid():N}@example.com";
        using var player = new TestPlayer(Url);
        _ = (await player.Call<RegisterUserResult>((ok, err) => player.Client.RegisterUser(new(email, "oldpass"), ok, err))).Ok;
        _ = (await player.WriteAsync(("Coins", "1"))).Ok;

        _ = (await player.Call((ok, err) => player.Client.SendAccountRecoveryEmail(new(email), ok, err))).Ok;
        var link = Outbox.LinkFor(fixture.Server.DataDir, email);
        Assert.StartsWith(Url + "/account/reset?token=", link, StringComparison.Ordinal);
        // Query begins with the question mark, so the slice drops "?token=" and leaves the token.
        var token = new Uri(link).Query["?token=".Length..];
        // At 6 bits per URL-safe Base64 character, 22 characters can carry 132 bits; 21 would
        // carry only 126.
        Assert.True(token.Length >= 22, "at least 128 random bits");

        using var browser = new HttpClient { BaseAddress = new Uri(Url), Timeout = TimeSpan.FromSeconds(20) };
        var page = await browser.GetAsync(link);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("type=\"password\"", await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // no-store keeps browsers and proxies from saving a page whose address holds the token.
        Assert.Equal("no-store", page.Headers.CacheControl?.ToString());

        // The same rules as registration; a refused password leaves the link usable.
        var shortOne = await browser.PostAsync("/account/reset", Form(token, "12345", "12345"));
        Assert.Equal(HttpStatusCode.BadRequest, shortOne.StatusCode);
        Assert.Contains("at least 6", await shortOne.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        var differ = await browser.PostAsync("/account/reset", Form(token, "newpass", "newpasz"));
        Assert.Equal(HttpStatusCode.BadRequest, differ.StatusCode);

        var done = await browser.PostAsync("/account/reset", Form(token, "newpass", "newpass"));
        Assert.Equal(HttpStatusCode.OK, done.StatusCode);
        Assert.Contains("has been changed", await done.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        // The player's session dates from before the reset, so its next write must be refused.
        Assert.Equal(BackendErrorCodes.NotSignedIn, (await player.WriteAsync(("Coins", "2"))).Failed.Code);
        // The client drops its own session on that refusal, so this check must follow the write.
        Assert.False(player.Client.IsSignedIn);
        // The link is spent: posting to it and opening it both give 410.
        Assert.Equal(HttpStatusCode.Gone, (await browser.PostAsync("/account/reset", Form(token, "third1", "third1"))).StatusCode);
        Assert.Equal(HttpStatusCode.Gone, (await browser.GetAsync(link)).StatusCode);

        using var later = new TestPlayer(Url);
        Assert.Equal(BackendErrorCodes.InvalidEmailOrPassword,
            (await later.Call<LoginResult>((ok, err) => later.Client.LoginWithEmailAddress(new(email, "oldpass"), ok, err))).Failed.Code);
        _ = (await later.Call<LoginResult>((ok, err) => later.Client.LoginWithEmailAddress(new(email, "newpass"), ok, err))).Ok;
    }

    [Fact]
    public async Task Recovery_for_an_unknown_address_answers_as_for_a_known_one_and_a_made_up_link_shows_it_has_expired()
    {
        using var player = new TestPlayer(Url);
        _ = (await player.Call((ok, err) => player.Client.SendAccountRecoveryEmail(new($"n{Guid.NewGuid():N}@example.com"), ok, err))).Ok;

        using var browser = new HttpClient { BaseAddress = new Uri(Url) };
        Assert.Equal(HttpStatusCode.Gone, (await browser.GetAsync("/account/reset?token=AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")).StatusCode);
        // The query decodes to a script tag, which the page must not echo as markup.
        var page = await browser.GetAsync("/account/reset?token=%3Cscript%3E");
        Assert.DoesNotContain("<script>", await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Of_two_mailed_links_the_second_is_dead_once_the_first_has_set_the_password()
    {
        var email = $"two{Guid.NewGuid():N}@example.com";
        using var player = new TestPlayer(Url);
        _ = (await player.Call<RegisterUserResult>((ok, err) => player.Client.RegisterUser(new(email, "oldpass"), ok, err))).Ok;
        _ = (await player.Call((ok, err) => player.Client.SendAccountRecoveryEmail(new(email), ok, err))).Ok;
        var first = Outbox.LinkFor(fixture.Server.DataDir, email);
        _ = (await player.Call((ok, err) => player.Client.SendAccountRecoveryEmail(new(email), ok, err))).Ok;
        // LinkFor returns one link, so all mails to this address are read here and the first link
        // is left out. Single throws unless exactly one remains, which also proves that the two
        // links differ.
        var second = Directory.GetFiles(Path.Combine(fixture.Server.DataDir, "outbox"), "*.eml")
            .Select(f => MimeKit.MimeMessage.Load(f)).Where(m => m.To.Mailboxes.Any(a => a.Address == email))
            .Select(m => System.Text.RegularExpressions.Regex.Match(m.TextBody ?? "", @"https?://\S+/account/reset\?token=[A-Za-z0-9_\-]+").Value)
            .Single(l => l != first);

        using var browser = new HttpClient { BaseAddress = new Uri(Url), Timeout = TimeSpan.FromSeconds(20) };
        Assert.Equal(HttpStatusCode.OK, (await browser.PostAsync("/account/reset", Form(new Uri(first).Query["?token=".Length..], "newpass", "newpass"))).StatusCode);
        // The second link was never used itself; the password change made with the first has ended
        // it.
        Assert.Equal(HttpStatusCode.Gone, (await browser.PostAsync("/account/reset", Form(new Uri(second).Query["?token=".Length..], "evilpw", "evilpw"))).StatusCode);
        using var later = new TestPlayer(Url);
        // Signing in with newpass shows that the refused post did not set evilpw.
        _ = (await later.Call<LoginResult>((ok, err) => later.Client.LoginWithEmailAddress(new(email, "newpass"), ok, err))).Ok;
    }
}
