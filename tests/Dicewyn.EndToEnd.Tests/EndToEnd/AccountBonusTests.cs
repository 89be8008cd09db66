/*
 * Plays sign-ins through the game's own screens against a real server and checks coins and
 * remembered credentials. Each test builds its own Players group, and a client from Add stands for
 * a fresh profile or device, so whatever a second client sees of the first must have come from the
 * server's account. Clicks and typing only start a login; Wait runs the group until the expected
 * scene or notice appears.
 */
using Dicewyn.EndToEnd.Tests.Support;
using Dicewyn.Sim.Online;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.EndToEnd;

/// <summary>The one-time bonuses of an account and the remembered e-mail credentials, against the real server.</summary>
[Collection(GameServerCollection.Name)]
public sealed class AccountBonusTests(GameServer server)
{
    private static void Type(OnlineClient client, string path, string text) =>
        Assert.True(client.Type(path, text), Players.LastError(client));

    private static void Click(OnlineClient client, string path) =>
        Assert.True(client.Click(path), Players.LastError(client));

    /// <summary>
    /// Ten hex digits of a new Guid keep the addresses apart, so one test does not run into an
    /// account that another registered.
    /// </summary>
    private static string NewEmail() => "bonus" + Guid.NewGuid().ToString("N")[..10] + "@example.com";

    [Fact]
    public void The_welcome_bonus_is_paid_once_per_account_not_once_per_profile()
    {
        using var players = new Players(server);
        var first = players.Guest();
        // 5,000 to start with and a welcome bonus of 5,000.
        Assert.Equal(10000, first.Coins);
        var uniqueId = first.Pref("unique_identifier");
        first.Quit();
        players.Group.Remove(first);

        // Another profile that signs in to the same guest account: no second bonus.
        var second = players.Add();
        second.SetPref("unique_identifier", uniqueId);
        second.GuestLogin();
        players.Wait(() => second.Scene == "MenuScene", 60, "the second profile in the menu");
        // A bonus paid per profile would show here as 15,000.
        Assert.Equal(10000, second.Coins);
        Assert.Equal("1", second.Pref("FirstTime"));
    }

    [Fact]
    public void A_new_email_account_gets_its_500_coins_once_at_its_first_sign_in()
    {
        using var players = new Players(server);
        var email = NewEmail();
        const string password = "secret-pass1";
        var first = players.Add();
        Click(first, "LoginCanvas/EmailButton");
        Click(first, "IdLoginDialog/RegisterButton");
        Type(first, "IdRegisterDialog/EmailInput", email);
        Type(first, "IdRegisterDialog/PasswordInput", password);
        Type(first, "IdRegisterDialog/NicknameInput", "Saffron");
        Click(first, "IdRegisterDialog/RegisterButton");
        players.Wait(() => first.Scene == "MenuScene", 60, "the new account in the menu");
        // 5 000 to start with, the welcome bonus and the new account's 500.
        Assert.Equal(10500, first.Coins);
        first.Quit();
        players.Group.Remove(first);

        var elsewhere = players.Add();
        Click(elsewhere, "LoginCanvas/EmailButton");
        Type(elsewhere, "IdLoginDialog/EmailInput", email);
        Type(elsewhere, "IdLoginDialog/PasswordInput", password);
        Click(elsewhere, "IdLoginDialog/LoginButton");
        players.Wait(() => elsewhere.Scene == "MenuScene", 60, "the second sign-in in the menu");
        // A fresh client has no local trace of the first sign-in. If the new account's bonus were
        // paid at each one, this would read 11,000.
        Assert.Equal(10500, elsewhere.Coins);
    }

    [Fact]
    public void Typed_credentials_win_and_refused_remembered_ones_are_forgotten()
    {
        using var players = new Players(server);
        var email = NewEmail();
        const string password = "secret-pass1";
        // The owner stays signed in, so that its account id can be compared with the other
        // client's at the end.
        var owner = players.Add();
        Click(owner, "LoginCanvas/EmailButton");
        Click(owner, "IdLoginDialog/RegisterButton");
        Type(owner, "IdRegisterDialog/EmailInput", email);
        Type(owner, "IdRegisterDialog/PasswordInput", password);
        Type(owner, "IdRegisterDialog/NicknameInput", "Juniper");
        Click(owner, "IdRegisterDialog/RegisterButton");
        players.Wait(() => owner.Scene == "MenuScene", 60, "the new account in the menu");

        // A device that remembers a password the server no longer takes (as after a reset elsewhere).
        var stale = players.Add();
        stale.SetPref("email_account", email);
        stale.SetPref("password", "the-old-password");
        Click(stale, "LoginCanvas/EmailButton");
        // The dialog fills in the remembered address by itself, so the click below sends the old
        // password without any typing.
        Assert.Equal(email, stale.InputOf("IdLoginDialog/EmailInput"));
        Click(stale, "IdLoginDialog/LoginButton");
        players.Wait(() => stale.IsActive("IdLoginDialog/InvalidNotice"), 30, "the refusal");
        // A forgotten address reads "0", not null or empty, while the password's secret is removed
        // altogether.
        Assert.Equal("0", stale.Pref("email_account"));
        Assert.False(stale.HasSecret("password"));

        // The typed password is the one sent, and it is remembered from now on.
        Type(stale, "IdLoginDialog/PasswordInput", password);
        Click(stale, "IdLoginDialog/LoginButton");
        players.Wait(() => stale.Scene == "MenuScene", 60, "the typed login in the menu");
        // The same id as the owner's shows that the login reached the existing account and did not
        // create another.
        Assert.Equal(owner.PlayFabId, stale.PlayFabId);
        Assert.Equal(email, stale.Pref("email_account"));
        Assert.True(stale.HasSecret("password"));
    }
}
