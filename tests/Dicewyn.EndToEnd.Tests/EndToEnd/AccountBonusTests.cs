using Dicewyn.EndToEnd.Tests.Support;
using Dicewyn.Sim.Online;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.EndToEnd;

/// <summary>The one-time bonuses of an account and the remembered e-mail credentials, against the real server.</summary>
[Collection(GameServerCollection.Name)]
public sealed class AccountBonusTests(GameServer server)
{
    private static void Type(IsolatedClient client, string path, string text) =>
        Assert.True(client.Act("type", path + "|" + text), client.Query("last-error"));

    private static void Click(IsolatedClient client, string path) =>
        Assert.True(client.Act("click", path), client.Query("last-error"));

    private static string NewEmail() => "bonus" + Guid.NewGuid().ToString("N")[..10] + "@example.com";

    [Fact]
    public void The_welcome_bonus_is_paid_once_per_account_not_once_per_profile()
    {
        using var players = new Players(server);
        var first = players.Guest();
        Assert.Equal("10000", first.Query("coins"));
        var uniqueId = first.Query("pref:unique_identifier");
        first.Act("quit");
        players.Group.Remove(first);

        // Another profile that signs in to the same guest account: no second bonus.
        var second = players.Add();
        second.Act("set-pref", "unique_identifier|" + uniqueId);
        second.Act("guest-login");
        players.Wait(() => second.Query("scene") == "MenuScene", 60, "the second profile in the menu");
        Assert.Equal("10000", second.Query("coins"));
        Assert.Equal("1", second.Query("pref:FirstTime"));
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
        players.Wait(() => first.Query("scene") == "MenuScene", 60, "the new account in the menu");
        // 5 000 to start with, the welcome bonus and the new account's 500.
        Assert.Equal("10500", first.Query("coins"));
        first.Act("quit");
        players.Group.Remove(first);

        var elsewhere = players.Add();
        Click(elsewhere, "LoginCanvas/EmailButton");
        Type(elsewhere, "IdLoginDialog/EmailInput", email);
        Type(elsewhere, "IdLoginDialog/PasswordInput", password);
        Click(elsewhere, "IdLoginDialog/LoginButton");
        players.Wait(() => elsewhere.Query("scene") == "MenuScene", 60, "the second sign-in in the menu");
        Assert.Equal("10500", elsewhere.Query("coins"));
    }

    [Fact]
    public void Typed_credentials_win_and_refused_remembered_ones_are_forgotten()
    {
        using var players = new Players(server);
        var email = NewEmail();
        const string password = "secret-pass1";
        var owner = players.Add();
        Click(owner, "LoginCanvas/EmailButton");
        Click(owner, "IdLoginDialog/RegisterButton");
        Type(owner, "IdRegisterDialog/EmailInput", email);
        Type(owner, "IdRegisterDialog/PasswordInput", password);
        Type(owner, "IdRegisterDialog/NicknameInput", "Juniper");
        Click(owner, "IdRegisterDialog/RegisterButton");
        players.Wait(() => owner.Query("scene") == "MenuScene", 60, "the new account in the menu");

        // A device that remembers a password the server no longer takes (as after a reset elsewhere).
        var stale = players.Add();
        stale.Act("set-pref", "email_account|" + email);
        stale.Act("set-pref", "password|the-old-password");
        Click(stale, "LoginCanvas/EmailButton");
        Assert.Equal(email, stale.Query("input:IdLoginDialog/EmailInput"));
        Click(stale, "IdLoginDialog/LoginButton");
        players.Wait(() => stale.Query("active:IdLoginDialog/InvalidNotice") == "true", 30, "the refusal");
        Assert.Equal("0", stale.Query("pref:email_account"));
        Assert.Equal("false", stale.Query("secret:password"));

        // The typed password is the one sent, and it is remembered from now on.
        Type(stale, "IdLoginDialog/PasswordInput", password);
        Click(stale, "IdLoginDialog/LoginButton");
        players.Wait(() => stale.Query("scene") == "MenuScene", 60, "the typed login in the menu");
        Assert.Equal(owner.Query("playfab-id"), stale.Query("playfab-id"));
        Assert.Equal(email, stale.Query("pref:email_account"));
        Assert.Equal("true", stale.Query("secret:password"));
    }
}
