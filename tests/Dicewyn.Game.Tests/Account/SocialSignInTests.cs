/*
 * Drives the Facebook sign-in from the login splash through a headless host, with the backend and
 * the social network replaced by in-memory fakes. Start builds and starts that host, SignIn plays
 * the clicks and typing, and Read looks up game state from inside the host's world. The tests
 * follow one chain: the dialog, the network's password check, the name and picture requests, then
 * the backend login. Each test ends the chain at a different step and checks that nothing beyond
 * that step happened.
 */
using Dicewyn.Engine;
using Dicewyn.Engine.Hosting;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core;
using Dicewyn.Game.Online;
using Dicewyn.Game.Scenes;
using Dicewyn.Game.Tests.Fakes;
using Xunit;

namespace Dicewyn.Game.Tests.Account;

public sealed class SocialSignInTests
{
    private const string Dialog = SocialSignInDialog.ObjectName + "/Panel/";

    /// <summary>
    /// The fakes go in while the world is entered and before the login scene starts, so the scene's
    /// first frames already run against them. The caller owns the returned host and must dispose
    /// it.
    /// </summary>
    private static (HeadlessHost Host, FakeBackend Backend, FakeSocialNetwork Social) Start()
    {
        var host = new HeadlessHost(new WorldOptions { RandomSeed = 3 }, new HeadlessOptions { MaxFrameTime = 1 });
        var backend = new FakeBackend();
        var social = new FakeSocialNetwork();
        using (host.World.Enter())
        {
            GameScenes.Register();
            GameManager.Instance.backendService = backend;
            GameManager.Instance.reachability = () => true;
            OnlineServices.Current.Social = social;
        }
        host.Start(GameScenes.LoginSplash);
        host.RunFor(0.2);
        return (host, backend, social);
    }

    /// <summary>
    /// Singletons and preferences belong to a world, so the read runs between entering and leaving
    /// the host's one.
    /// </summary>
    private static T Read<T>(HeadlessHost host, Func<T> read)
    {
        using (host.World.Enter())
        {
            return read();
        }
    }

    /// <summary>
    /// Expects the login splash with no dialog open, because its first click is what opens the
    /// dialog.
    /// </summary>
    private static void SignIn(HeadlessHost host, string password)
    {
        host.Click("LoginCanvas/FbLoginButton");
        host.Type(Dialog + "UserNameInput", "ann");
        host.Type(Dialog + "PasswordInput", password);
        host.Click(Dialog + "SignInButton");
    }

    [Fact]
    public void A_cancelled_sign_in_closes_the_login_screen_and_gives_the_buttons_back_with_nothing_changed()
    {
        var (host, backend, _) = Start();
        using var _host = host;
        host.Click("LoginCanvas/FbLoginButton");
        Assert.NotNull(host.Client.Find(SocialSignInDialog.ObjectName));
        // The guest button is locked while the dialog is open, so the check after cancelling
        // proves that it was released.
        Assert.False(host.Client.Get<Button>("LoginCanvas/GuestButton").interactable);

        host.Click(Dialog + "CancelButton");
        Assert.Null(host.Client.Find(SocialSignInDialog.ObjectName));
        Assert.True(host.Client.Get<Button>("LoginCanvas/GuestButton").interactable);
        Assert.True(host.Client.Get<Button>("LoginCanvas/FbLoginButton").interactable);
        Assert.True(host.World.Logger.Contains("User cancelled login"));
        Assert.Equal("", Read(host, () => PlayerPrefs.GetString("LoggedType", "")));
        Assert.Empty(backend.SocialLogins);
    }

    [Fact]
    public void A_wrong_password_keeps_the_login_screen_open_with_its_notice_and_the_right_one_signs_in_with_name_and_picture()
    {
        var (host, backend, social) = Start();
        using var _host = host;
        SignIn(host, "wrong");
        Assert.Equal("Invalid user name or password", host.Client.Get<Text>(Dialog + "Notice").text);
        Assert.Equal("", host.Client.Get<InputField>(Dialog + "PasswordInput").text);
        Assert.Empty(backend.SocialLogins);

        // The refusal emptied the password field, so this click sends no valid password; the exact
        // path list and Assert.Single below would show an extra sign-in.
        host.Click(Dialog + "SignInButton");
        host.Type(Dialog + "PasswordInput", FakeSocialNetwork.Password);
        host.Click(Dialog + "SignInButton");
        host.RunFor(0.2);
        // The list is compared in order: the name is asked for first, then the picture.
        Assert.Equal([FacebookManager.NamePath, FacebookManager.PicturePath], social.GraphPaths);
        var request = Assert.Single(backend.SocialLogins);
        // The fake network builds the token from the typed user name, so "ann" gives
        // "token-of-ann".
        Assert.Equal("token-of-ann", request.AccessToken);
        Assert.Equal("Facebook", Read(host, () => PlayerPrefs.GetString("LoggedType", "")));
        Assert.Equal("Ann Lee", Read(host, () => GameManager.Instance.nameMy));
        Assert.Equal(FakeSocialNetwork.UserId, Read(host, () => GameManager.Instance.facebookIDMy));
        // The new account is stored with the network's name and picture address; the token is never logged.
        var entries = backend.Writes.SelectMany(w => w).ToLookup(e => e.Key, e => e.Value);
        // Writes may be split over several requests, so all are flattened and grouped by key
        // before looking for a value.
        Assert.Contains("Ann Lee", entries["PlayerName"]);
        Assert.Contains("fb", entries["AvatarIndex"]);
        Assert.Contains("http://127.0.0.1:9/social/picture/1001?size=200", entries["PlayerAvatarUrl"]);
        Assert.DoesNotContain(host.World.Logger.RecentLines(), l => l.Text.Contains("token-of-ann", StringComparison.Ordinal));

        // Signed in for this run: the social button now starts a match instead of signing in again.
        Assert.True(Read(host, () => GameManager.Instance.facebookManager!.LoggedIn));
    }

    [Fact]
    public void A_picture_error_stops_before_the_backend_login()
    {
        var (host, backend, social) = Start();
        using var _host = host;
        // A null answer makes the fake network report "graph error", the text that ends the log
        // line checked below.
        social.Graph[FacebookManager.PicturePath] = null;
        SignIn(host, FakeSocialNetwork.Password);
        host.RunFor(0.2);
        Assert.Empty(backend.SocialLogins);
        Assert.True(host.World.Logger.Contains("Error retreiving image: graph error"));
        // The splash canvas is still there, so the failed picture request did not move the player
        // on.
        Assert.NotNull(host.Client.Find("SplashCanvas"));
    }
}
