/*
 * Runs the account calls of a server end to end: sign-in by custom id, e-mail and social token,
 * registration, linking, sign-out and display names. Each test makes its own clients and sends
 * requests through Call, then reads Ok for an answer it needs or Failed for a refusal whose code
 * it compares. All tests share the fixture's server and so its accounts, which is why ids and
 * addresses are random or used by one test alone.
 */
using Dicewyn.Game.Platform;
using Dicewyn.Server.Tests.Support;
using Xunit;

namespace Dicewyn.Server.Tests.Api;

[Collection(ApiCollection.Name)]
public sealed class SignInTests(SqliteServerFixture fixture)
{
    private string Url => fixture.Server.Url;

    /// <summary>
    /// A registered address stays taken on the shared server, so each call makes a new one: "p" and
    /// 32 hexadecimal digits before the @.
    /// </summary>
    private static string NewEmail() => $"p{Guid.NewGuid():N}@example.com";

    [Fact]
    public async Task Custom_id_creates_once_then_finds_the_same_account_and_without_create_refuses_unknown_ids()
    {
        var customId = Guid.NewGuid().ToString();
        using var first = new TestPlayer(Url);
        var created = (await first.Call<LoginResult>((ok, err) => first.Client.LoginWithCustomId(new(customId, true), ok, err))).Ok;
        Assert.True(created.NewlyCreated);
        // Player ids are sixteen upper-case hexadecimal digits, that is 64 bits.
        Assert.Matches("^[0-9A-F]{16}$", created.PlayerId);

        // A second client holds no session of the first, so only the custom id can lead to the
        // same account.
        using var again = new TestPlayer(Url);
        var existing = (await again.Call<LoginResult>((ok, err) => again.Client.LoginWithCustomId(new(customId, true), ok, err))).Ok;
        Assert.Equal(created.PlayerId, existing.PlayerId);
        Assert.False(existing.NewlyCreated);

        // The flag is now false, so a fresh id must end in a refusal and not in a new account.
        var unknown = (await again.Call<LoginResult>((ok, err) => again.Client.LoginWithCustomId(new(Guid.NewGuid().ToString(), false), ok, err))).Failed;
        Assert.Equal(BackendErrorCodes.AccountNotFound, unknown.Code);
    }

    [Fact]
    public async Task Registration_signs_in_and_the_e_mail_login_then_finds_the_account()
    {
        var email = NewEmail();
        using var player = new TestPlayer(Url);
        var registered = (await player.Call<RegisterUserResult>((ok, err) => player.Client.RegisterUser(new(email, "secret"), ok, err))).Ok;
        Assert.True(player.Client.IsSignedIn);
        Assert.Equal(registered.PlayerId, player.Client.PlayerId);

        // Signing in from another client shows that the account is stored on the server and not
        // just remembered by the client that registered.
        using var later = new TestPlayer(Url);
        var login = (await later.Call<LoginResult>((ok, err) => later.Client.LoginWithEmailAddress(new(email, "secret"), ok, err))).Ok;
        Assert.Equal(registered.PlayerId, login.PlayerId);
        Assert.False(login.NewlyCreated);

        // The password differs only in the case of its last letter. A wrong password and an
        // unknown address must give the same code, so the answer does not tell which addresses
        // have accounts.
        var wrong = (await later.Call<LoginResult>((ok, err) => later.Client.LoginWithEmailAddress(new(email, "secreT"), ok, err))).Failed;
        Assert.Equal(BackendErrorCodes.InvalidEmailOrPassword, wrong.Code);
        var nobody = (await later.Call<LoginResult>((ok, err) => later.Client.LoginWithEmailAddress(new(NewEmail(), "secret"), ok, err))).Failed;
        Assert.Equal(BackendErrorCodes.InvalidEmailOrPassword, nobody.Code);

        // The password is a new one, so the refusal can only come from the address being taken.
        var twice = (await later.Call<RegisterUserResult>((ok, err) => later.Client.RegisterUser(new(email, "another"), ok, err))).Failed;
        Assert.Equal(BackendErrorCodes.EmailAddressNotAvailable, twice.Code);
    }

    /// <summary>
    /// Each row breaks one rule: a password of five characters, two dots in a row, a one-letter
    /// last label, a dot just before the @, no @ at all, and an empty address. The other value in
    /// the row is acceptable, so the code shows which check refused.
    /// </summary>
    [Theory]
    [InlineData("ann@example.com", "12345", BackendErrorCodes.InvalidPassword)]
    [InlineData("ann..b@example.com", "123456", BackendErrorCodes.InvalidEmailAddress)]
    [InlineData("ann@example.c", "123456", BackendErrorCodes.InvalidEmailAddress)]
    [InlineData("ann.@example.com", "123456", BackendErrorCodes.InvalidEmailAddress)]
    [InlineData("annexample.com", "123456", BackendErrorCodes.InvalidEmailAddress)]
    [InlineData("", "123456", BackendErrorCodes.InvalidEmailAddress)]
    public async Task Registration_refuses_what_the_rules_refuse(string email, string password, string code)
    {
        using var player = new TestPlayer(Url);
        var error = (await player.Call<RegisterUserResult>((ok, err) => player.Client.RegisterUser(new(email, password), ok, err))).Failed;
        Assert.Equal(code, error.Code);
        Assert.NotEmpty(error.Message);
        // A refused registration must not leave the client with a session.
        Assert.False(player.Client.IsSignedIn);
    }

    [Fact]
    public async Task A_password_of_exactly_six_characters_and_a_bracketed_domain_pass()
    {
        using var player = new TestPlayer(Url);
        // The domain is an IP address in brackets, which has no last label of letters, and still
        // must pass. The password sits on the lower limit: six characters pass here, five are
        // refused above.
        var email = $"a{Guid.NewGuid():N}@[127.0.0.1]";
        _ = (await player.Call<RegisterUserResult>((ok, err) => player.Client.RegisterUser(new(email, "abcdef"), ok, err))).Ok;
    }

    [Fact]
    public async Task Social_token_signs_in_creating_once_and_a_forged_token_is_refused()
    {
        // The first login expects a new account, so no other test on this server may use this id;
        // the linking test takes "s2" for that reason.
        var socialId = "s1";
        var token = await SocialNetwork.TokenAsync(Url, socialId);
        using var player = new TestPlayer(Url);
        var first = (await player.Call<LoginResult>((ok, err) => player.Client.LoginWithSocialToken(new(token, true), ok, err))).Ok;
        Assert.True(first.NewlyCreated);
        // A second token for the same social id must find the first account, as the account hangs
        // on the id and not on one token.
        var again = await SocialNetwork.TokenAsync(Url, socialId);
        var second = (await player.Call<LoginResult>((ok, err) => player.Client.LoginWithSocialToken(new(again, true), ok, err))).Ok;
        Assert.Equal(first.PlayerId, second.PlayerId);
        Assert.False(second.NewlyCreated);

        // Replaces the third character from the end with "A", or with "B" if it was "A" already.
        // The forged token thus always differs from the real one but keeps its length.
        var forged = token[..^3] + (token[^3] == 'A' ? "B" : "A") + token[^2..];
        foreach (var bad in new[] { forged, "not-a-token", "" })
        {
            var error = (await player.Call<LoginResult>((ok, err) => player.Client.LoginWithSocialToken(new(bad, true), ok, err))).Failed;
            Assert.Equal(BackendErrorCodes.InvalidSocialToken, error.Code);
        }
    }

    [Fact]
    public async Task Linking_moves_a_social_identity_only_with_force_link()
    {
        // The identity first belongs to the owner's account. The guest's plain link is refused,
        // the forced one takes it over, and a later login shows where it ended up.
        var socialId = "s2";
        var token = await SocialNetwork.TokenAsync(Url, socialId);
        using var owner = new TestPlayer(Url);
        var ownerId = (await owner.Call<LoginResult>((ok, err) => owner.Client.LoginWithSocialToken(new(token, true), ok, err))).Ok.PlayerId;

        using var guest = await TestPlayer.GuestAsync(Url);
        var claimed = (await guest.Call((ok, err) => guest.Client.LinkSocialAccount(new(token, false), ok, err))).Failed;
        Assert.Equal(BackendErrorCodes.LinkedAccountAlreadyClaimed, claimed.Code);
        _ = (await guest.Call((ok, err) => guest.Client.LinkSocialAccount(new(token, true), ok, err))).Ok;

        // Creation is off, so this login has to find an existing account; getting the guest's id
        // proves that the link moved.
        using var later = new TestPlayer(Url);
        var login = (await later.Call<LoginResult>((ok, err) => later.Client.LoginWithSocialToken(new(token, false), ok, err))).Ok;
        Assert.Equal(guest.Id, login.PlayerId);
        Assert.NotEqual(ownerId, login.PlayerId);

        // Force overrides an earlier claim, not the check of the token itself.
        var forged = (await guest.Call((ok, err) => guest.Client.LinkSocialAccount(new("x.y", true), ok, err))).Failed;
        Assert.Equal(BackendErrorCodes.InvalidSocialToken, forged.Code);
    }

    [Fact]
    public async Task Requests_that_need_a_session_fail_before_sign_in_and_after_sign_out()
    {
        using var player = new TestPlayer(Url);
        var before = (await player.ReadAsync(null)).Failed;
        Assert.Equal(BackendErrorCodes.NotSignedIn, before.Code);

        using var guest = await TestPlayer.GuestAsync(Url);
        // The same kind of write succeeds while signed in, so the failure after sign-out comes
        // from the missing session and not from the request.
        _ = (await guest.WriteAsync(("Coins", "1"))).Ok;
        guest.Client.SignOut();
        Assert.False(guest.Client.IsSignedIn);
        Assert.Equal(BackendErrorCodes.NotSignedIn, (await guest.WriteAsync(("Coins", "2"))).Failed.Code);
    }

    /// <summary>
    /// The rows are an empty name, spaces only, a control character inside, and 81 characters where
    /// 64 are allowed.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("name\nwith a line break")]
    [InlineData("a name that is much longer than the sixty-four characters a display name may have")]
    public async Task Display_name_must_be_short_printable_text(string name)
    {
        using var guest = await TestPlayer.GuestAsync(Url);
        var error = (await guest.Call<UpdateTitleDisplayNameResult>((ok, err) => guest.Client.UpdateTitleDisplayName(new(name), ok, err))).Failed;
        // The server's report is passed as the message, so a failing run shows which error came
        // instead.
        Assert.True(error.Code is BackendErrorCodes.InvalidDisplayName, error.GenerateErrorReport());
    }
}
