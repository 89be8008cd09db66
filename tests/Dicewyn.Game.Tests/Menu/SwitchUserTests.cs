/*
 * Drives the switch-user dialog in a running menu and checks what each way out of it leaves
 * behind. Confirming must clear the stored preferences and the password, keep the guest identifier
 * and land on the login scene, from where the same guest can come back. Cancelling by button or by
 * Escape must close the dialog and change nothing else that is checked. Each test starts its own
 * MenuHost, which ends with the test.
 */
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.Scenes;
using Dicewyn.Game.Core;
using Dicewyn.Game.Online;
using Xunit;

namespace Dicewyn.Game.Tests.Menu;

public sealed class SwitchUserTests
{
    [Fact]
    public void Switch_user_keeps_the_guest_identifier_and_clears_everything_else()
    {
        using var menu = MenuHost.Start(prefs: () =>
        {
            PlayerPrefs.SetString("unique_identifier", "device-guest-id");
            PlayerPrefs.SetString("email_account", "me@example.com");
            PlayerPrefs.SetInt(StaticStrings.SoundsKey, 1);
            PlayerPrefs.SetInt("CurrentBoard", 3);
            PlayerPrefs.SetInt("FirstTime", 1);
            OnlineServices.Current.Credentials.Write("password", "secret-pass1");
        });
        // Kept from before the switch as the instance for the later NotSame check. Without the
        // NotNull check, that comparison could pass merely because there was no manager at the
        // start.
        var manager = menu.Manager.playfabManager;
        Assert.NotNull(manager);

        menu.Click("MenuCanvas/Main/SwitchUserButton");
        Assert.Equal("MenuScene", menu.Scene);
        menu.Click("SwitchUserDialog/Panel/ConfirmButton");

        Assert.Equal("LoginSplash", menu.Scene);
        // The whole key list is compared, so a preference that survives beside the identifier
        // fails the test even if the setup above did not write it.
        Assert.Equal(["unique_identifier"], menu.Get(() => menu.Host.World.Prefs.Keys.ToArray()));
        Assert.Equal("device-guest-id", menu.Get(() => PlayerPrefs.GetString("unique_identifier", "")));
        Assert.False(menu.Get(() => OnlineServices.Current.Credentials.TryRead("password", out _)));
        Assert.Equal(["CancelPendingNotification", "ClearShowingNotifications"], menu.Notifications.Methods);
        Assert.Null(menu.Manager.avatarMy);
        Assert.Null(menu.Manager.nameMy);
        Assert.False(menu.Manager.logged);
        // A new online manager and connection-lost dialog come with the login scene.
        Assert.NotSame(manager, menu.Manager.playfabManager);
        Assert.True(menu.Active("LoginCanvas/GuestButton"));

        // The same guest comes back in.
        menu.Host.Click("LoginCanvas/GuestButton");
        menu.Host.WaitFor(() => SceneManager.GetActiveScene().name == "MenuScene", 5, "the menu");
        Assert.Equal("device-guest-id", menu.Get(() => PlayerPrefs.GetString("unique_identifier", "")));
    }

    [Fact]
    public void Cancel_or_Escape_keeps_the_player_signed_in()
    {
        using var menu = MenuHost.Start();
        menu.Click("MenuCanvas/Main/SwitchUserButton");
        menu.Click("SwitchUserDialog/Panel/CancelButton");
        Assert.False(menu.Active("SwitchUserDialog"));
        // The dialog is opened again so that Escape acts on an open dialog and not on the one the
        // button has just closed.
        menu.Click("MenuCanvas/Main/SwitchUserButton");
        menu.Key("Escape");
        Assert.False(menu.Active("SwitchUserDialog"));
        Assert.Equal("MenuScene", menu.Scene);
        Assert.Empty(menu.Notifications.Calls);
    }
}
