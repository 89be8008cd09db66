/*
 * Plays the login screen through clicks, typing and keys, with a fake backend or with none. Start
 * sets up the manager and any saved preferences inside the host's world before it loads the login
 * scene, so the screen finds them when it comes up. The tests then check the login requests the
 * backend received, the dialogs on show and what is still remembered.
 */
using Dicewyn.Engine;
using Dicewyn.Engine.Hosting;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Dicewyn.Game.Online;
using Dicewyn.Game.Platform;
using Dicewyn.Game.Scenes;
using Dicewyn.Game.Tests.Fakes;
using Xunit;

namespace Dicewyn.Game.Tests.Account;

public sealed class LoginScreenTests
{
    /// <summary>
    /// A null backend is the offline case: neither a service nor a reachability answer is set. The
    /// prefs action runs before the scene starts, so it can plant remembered credentials.
    /// </summary>
    private static HeadlessHost Start(FakeBackend? backend, Action? prefs = null)
    {
        var host = new HeadlessHost(new WorldOptions { RandomSeed = 3 }, new HeadlessOptions { MaxFrameTime = 1 });
        using (host.World.Enter())
        {
            GameScenes.Register();
            if (backend is not null)
            {
                GameManager.Instance.backendService = backend;
                GameManager.Instance.reachability = () => true;
            }
            prefs?.Invoke();
        }
        host.Start(GameScenes.LoginSplash);
        host.RunFor(0.2);
        return host;
    }

    /// <summary>
    /// Preferences and services belong to the current world, so a read from the test has to enter
    /// the host's world first.
    /// </summary>
    private static T Read<T>(HeadlessHost host, Func<T> read)
    {
        using (host.World.Enter())
        {
            return read();
        }
    }

    [Fact]
    public void The_email_login_works_from_the_keyboard_Tab_to_the_next_field_Enter_to_log_in_Escape_to_close()
    {
        var backend = new FakeBackend();
        using var host = Start(backend);
        host.Click("LoginCanvas/EmailButton");
        // Opening the dialog already puts the focus in the email field, so Tab leads straight to
        // the password.
        Assert.True(host.Client.Get<InputField>("IdLoginDialog/EmailInput").isFocused);
        host.Type("IdLoginDialog/EmailInput", "jo@example.com");
        host.Key("Tab");
        Assert.True(host.Client.Get<InputField>("IdLoginDialog/PasswordInput").isFocused);
        host.Type("IdLoginDialog/PasswordInput", "secret-pass1");
        host.Key("Enter");

        // Comparing the whole list shows that Enter sent exactly one request. The notice tells the
        // player that it was refused.
        Assert.Equal([new LoginWithEmailAddressRequest("jo@example.com", "secret-pass1")], backend.EmailLogins);
        Assert.NotNull(host.Client.Find("IdLoginDialog/InvalidNotice"));

        // Escape closes one layer at a time: first the login dialog, then, with only the login
        // screen left, it asks about quitting without quitting yet.
        host.Key("Escape");
        Assert.Null(host.Client.Find("IdLoginDialog"));
        Assert.NotNull(host.Client.Find("LoginCanvas/GuestButton"));
        host.Key("Escape");
        Assert.NotNull(host.Client.Find("QuitDialog"));
        Assert.False(host.World.QuitRequested);
    }

    [Fact]
    public void Remembered_credentials_the_server_refuses_are_forgotten()
    {
        var backend = new FakeBackend();
        using var host = Start(backend, () =>
        {
            // The email is kept in the preferences and the password in the credential store, so
            // forgetting them means clearing both.
            PlayerPrefs.SetString("email_account", "jo@example.com");
            OnlineServices.Current.Credentials.Write("password", "old-password");
        });
        host.Click("LoginCanvas/EmailButton");
        Assert.Equal("jo@example.com", host.Client.Get<InputField>("IdLoginDialog/EmailInput").text);
        // Nothing is typed, so Enter sends the remembered password along with the email that was
        // filled in.
        host.Key("Enter");

        Assert.Equal([new LoginWithEmailAddressRequest("jo@example.com", "old-password")], backend.EmailLogins);
        Assert.False(Read(host, () => PlayerPrefs.HasKey("email_account")));
        Assert.False(Read(host, () => OnlineServices.Current.Credentials.TryRead("password", out _)));

        // Typed ones are sent as typed from now on.
        host.Type("IdLoginDialog/PasswordInput", "new-password");
        host.Click("IdLoginDialog/LoginButton");
        // Only the password was typed again; the email is still in its field although its stored
        // copy is gone.
        Assert.Equal(new LoginWithEmailAddressRequest("jo@example.com", "new-password"), backend.EmailLogins[^1]);
    }

    [Fact]
    public void Offline_the_login_screen_offers_only_what_works_offline()
    {
        // Without a backend the email login and the guest coin text are absent, yet the guest
        // button must still lead to the menu.
        using var host = Start(backend: null);
        Assert.Null(host.Client.Find("LoginCanvas/EmailButton"));
        Assert.Null(host.Client.Find("LoginCanvas/GuestCoinText"));
        Assert.Equal("Without the server", Read(host, () => host.Client.Get<Text>("LoginCanvas/OnlineTitle").text));
        host.Click("LoginCanvas/GuestButton");
        host.WaitFor(() => Engine.Scenes.SceneManager.GetActiveScene().name == GameScenes.MenuScene, 5, "the menu");
    }
}
