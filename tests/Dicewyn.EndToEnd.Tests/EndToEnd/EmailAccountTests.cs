/*
 * Drives simulated game clients through the e-mail login, registration and forgotten-password
 * dialogs against a running server, and checks the notices, the scene and what is stored on the
 * client. The helpers act on dialogs by path and fail with the client's last error, so a test
 * stops at the step that broke. One theory covers input refused on the client itself. The long
 * fact is a single story in which later steps depend on the account made at its start:
 * registering, registering again, a wrong password, two resets, a proper login and a login from
 * old stored preferences.
 */
using Dicewyn.EndToEnd.Tests.Support;
using Dicewyn.Sim.Online;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.EndToEnd;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. The server is handed in
/// from outside and outlives a single test, so accounts made here must not clash with earlier ones.
/// </summary>
[Collection(GameServerCollection.Name)]
public sealed class EmailAccountTests(GameServer server)
{
    private static void Type(OnlineClient client, string path, string text) =>
        Assert.True(client.Type(path, text), Players.LastError(client));

    private static void Click(OnlineClient client, string path) =>
        Assert.True(client.Click(path), Players.LastError(client));

    /// <summary>
    /// Needs the registration dialog open, reached through EmailButton and then RegisterButton. It
    /// returns right after the click, so the caller has to wait for the outcome.
    /// </summary>
    private static void FillRegistration(OnlineClient client, string email, string password, string nickname)
    {
        Type(client, "IdRegisterDialog/EmailInput", email);
        Type(client, "IdRegisterDialog/PasswordInput", password);
        Type(client, "IdRegisterDialog/NicknameInput", nickname);
        Click(client, "IdRegisterDialog/RegisterButton");
    }

    /// <summary>
    /// Each row spoils one thing: a password of five characters where the other rows have six, an
    /// empty nickname, a capital in the domain, a capital before the @.
    /// </summary>
    [Theory]
    [InlineData("someone@example.com", "12345", "Nick")]
    [InlineData("someone@example.com", "123456", "")]
    [InlineData("someone@example.Com", "123456", "Nick")]
    [InlineData("Someone@example.com", "123456", "Nick")]
    public void Registration_refuses_invalid_input_before_asking_the_server(string email, string password, string nickname)
    {
        using var players = new Players(server);
        var client = players.Add();
        Click(client, "LoginCanvas/EmailButton");
        Click(client, "IdLoginDialog/RegisterButton");
        FillRegistration(client, email, password, nickname);
        // Lets the clients run on after the click, so that a sign-in started by mistake would have
        // a chance to show in the checks below.
        players.Group.RunFor(1);

        Assert.True(client.IsActive("IdRegisterDialog/InvalidNotice"));
        Assert.Equal("Invalid input specified", client.TextOf("IdRegisterDialog/InvalidNotice"));
        Assert.Equal("LoginSplash", client.Scene);
        Assert.Equal("", client.PlayFabId);
    }

    [Fact]
    public void Register_then_sign_in_elsewhere_then_reset_the_password_with_every_notice()
    {
        using var players = new Players(server);
        // Gives "e2e", ten hex digits and the domain. The "N" format writes lower-case digits,
        // which matters because registration refuses capitals in an address.
        var email = "e2e" + Guid.NewGuid().ToString("N")[..10] + "@example.com";
        const string password = "secret-pass1";

        var first = players.Add();
        Click(first, "LoginCanvas/EmailButton");
        Click(first, "IdLoginDialog/RegisterButton");
        FillRegistration(first, email, password, "Marigold");
        // The name is set from the account's profile answer, which need not come before the menu shows.
        players.Wait(() => first.Scene == "MenuScene" && first.DisplayName == "Marigold", 60, "the new account in the menu with its name");
        Assert.Equal("EmailAccount", first.Pref("LoggedType"));
        Assert.Equal(email, first.Pref("email_account"));
        // The password is remembered only in the protected store, never in the preferences file.
        Assert.Equal("0", first.Pref("password"));
        Assert.True(first.HasSecret("password"));

        // The same address again: the server's own message is shown, and nobody is signed in.
        var copy = players.Add();
        Click(copy, "LoginCanvas/EmailButton");
        Click(copy, "IdLoginDialog/RegisterButton");
        FillRegistration(copy, email, "another-pass1", "Copycat");
        players.Wait(() => copy.IsActive("IdRegisterDialog/InvalidNotice"), 30, "the registration error");
        Assert.NotEqual("", copy.TextOf("IdRegisterDialog/InvalidNotice"));
        // The server's wording is left open. It only has to differ from the client's own
        // validation text, which would mean the request was never sent.
        Assert.NotEqual("Invalid input specified", copy.TextOf("IdRegisterDialog/InvalidNotice"));
        Assert.True(copy.LogContains("Error registering new account with email: "));
        Assert.Equal("LoginSplash", copy.Scene);

        var second = players.Add();
        Click(second, "LoginCanvas/EmailButton");
        Type(second, "IdLoginDialog/EmailInput", email);
        Type(second, "IdLoginDialog/PasswordInput", "not-the-password");
        Click(second, "IdLoginDialog/LoginButton");
        players.Wait(() => second.IsActive("IdLoginDialog/InvalidNotice"), 30, "the invalid-login notice");
        Assert.Equal("LoginSplash", second.Scene);
        // Closing the dialog must clear the typed password, so the later login types it again.
        Click(second, "IdLoginDialog/CloseButton");
        Assert.Equal("", second.InputOf("IdLoginDialog/PasswordInput"));

        Click(second, "LoginCanvas/EmailButton");
        Click(second, "IdLoginDialog/ForgotButton");
        // An address without an account must bring the same notice as the real one below, so the
        // screen does not reveal which addresses are registered.
        Type(second, "ForgetPasswordDialog/EmailInput", "nobody" + Guid.NewGuid().ToString("N")[..8] + "@example.com");
        Click(second, "ForgetPasswordDialog/SendButton");
        players.Wait(() => second.IsActive("ForgetPasswordDialog/InformationText"), 30, "the reset notice");
        Assert.Equal("If an account exists for this address, a mail is on its way", second.TextOf("ForgetPasswordDialog/InformationText"));
        Click(second, "ForgetPasswordDialog/CloseButton");

        Click(second, "LoginCanvas/EmailButton");
        Click(second, "IdLoginDialog/ForgotButton");
        Type(second, "ForgetPasswordDialog/EmailInput", email);
        Click(second, "ForgetPasswordDialog/SendButton");
        players.Wait(() => second.IsActive("ForgetPasswordDialog/InformationText"), 30, "the reset notice");
        Assert.Equal("If an account exists for this address, a mail is on its way", second.TextOf("ForgetPasswordDialog/InformationText"));
        // The server leaves its outgoing mail as files in this folder of its data directory.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(server.DataDir, "outbox")));
        Click(second, "ForgetPasswordDialog/CloseButton");

        Click(second, "LoginCanvas/EmailButton");
        Type(second, "IdLoginDialog/EmailInput", email);
        // Asking for a reset does not change anything yet: the password from the registration must
        // still sign in.
        Type(second, "IdLoginDialog/PasswordInput", password);
        Click(second, "IdLoginDialog/LoginButton");
        players.Wait(() => second.Scene == "MenuScene" && second.DisplayName == "Marigold", 60, "the e-mail login in the menu with its name");
        // The same id shows that the login reached the account registered on the first client, not
        // a new one.
        Assert.Equal(first.PlayFabId, second.PlayFabId);

        // An older installation kept the password in the clear: it still signs in, and the password moves
        // into the protected store.
        var old = players.Add();
        // Both values are planted before the login dialog opens and nothing is typed into it, so
        // the login can only come from what was stored.
        old.SetPref("email_account", email);
        old.SetPref("password", password);
        Click(old, "LoginCanvas/EmailButton");
        Click(old, "IdLoginDialog/LoginButton");
        players.Wait(() => old.Scene == "MenuScene", 60, "the remembered login in the menu");
        Assert.Equal(first.PlayFabId, old.PlayFabId);
        Assert.Equal("0", old.Pref("password"));
        Assert.True(old.HasSecret("password"));
    }
}
