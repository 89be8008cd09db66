/*
 * Runs the menu with fake ad networks and checks when ads appear, when they can be closed and what
 * they pay. Start puts one, both or neither of two networks in place before the menu comes up, and
 * the tests then press buttons or call the ads controller while simulated time runs. The results
 * are read from the coins and from the objects under AdsOverlay, which shows the ads of both
 * networks.
 */
using Dicewyn.Engine.Scenes;
using Dicewyn.Game.Account;
using Dicewyn.Game.Platform;
using Dicewyn.Game.Tests.Fakes;
using Xunit;

namespace Dicewyn.Game.Tests.Menu;

public sealed class AdsTests
{
    private const string Card = "AdsOverlay/Window/Card/";

    /// <summary>
    /// The networks are set in the prefs callback so that they are in place when the menu starts;
    /// null stands for a network that is absent.
    /// </summary>
    private static MenuHost Start(FakeAdNetwork? first, FakeAdNetwork? second, int coins = 1000) =>
        MenuHost.Start(coins, prefs: () =>
        {
            PlatformPlugins.Current.Ads = first;
            PlatformPlugins.Current.VideoAds = second;
        });

    public static TheoryData<bool, bool> Networks => new()
    {
        { true, false },   // the menu's path, the second network's video
        { false, true },   // the controller's path, the first network's rewarded ad
        { true, true },
    };

    [Theory]
    [MemberData(nameof(Networks))]
    public void A_completed_video_pays_250_once_and_a_skipped_one_nothing(bool withSecond, bool withFirst)
    {
        using var menu = Start(withFirst ? new FakeAdNetwork() : null, withSecond ? new FakeAdNetwork() : null);
        Assert.True(menu.Active("MenuCanvas/Main/VideoButton"));
        menu.Click("MenuCanvas/Main/VideoButton");
        Assert.True(menu.Active(Card + "SkipButton"));
        Assert.Equal("Reward in 15 s", menu.Text(Card + "Countdown"));
        // The reward is due at 15 s: at 14 s the coins are still 1000, and at 15.5 s they are
        // 1250.
        menu.Host.RunFor(14);
        Assert.Equal(1000, menu.Get(MyPlayerData.GetCoins));
        menu.Host.RunFor(1.5);
        Assert.Equal(1250, menu.Get(MyPlayerData.GetCoins));
        Assert.False(menu.Active(Card + "SkipButton"));
        // Neither staying on the finished video nor closing it may pay a second time.
        menu.Host.RunFor(5);
        menu.Click(Card + "CloseButton");
        Assert.False(menu.Active("AdsOverlay/Window"));
        Assert.Equal(1250, menu.Get(MyPlayerData.GetCoins));

        // The next video is skipped halfway: nothing is paid.
        menu.Click("MenuCanvas/Main/VideoButton");
        menu.Host.RunFor(7);
        menu.Click(Card + "SkipButton");
        // Runs to 17 s after the start, past the 15 s mark, so a reward still pending from the
        // skipped video would show up.
        menu.Host.RunFor(10);
        Assert.False(menu.Active("AdsOverlay/Window"));
        Assert.Equal(1250, menu.Get(MyPlayerData.GetCoins));
    }

    [Fact]
    public void A_network_that_is_down_shows_no_ad_and_no_dialog()
    {
        using var menu = Start(new FakeAdNetwork { Down = true }, new FakeAdNetwork { Down = true });
        menu.Click("MenuCanvas/Main/VideoButton");
        // The interstitial is called directly, so with both networks down the rewarded and the
        // interstitial paths are both tried before the overlay is checked.
        menu.Do(() => menu.Manager.adsController!.ShowInterstitial());
        menu.Host.RunFor(0.5);
        Assert.False(menu.Active("AdsOverlay/Window"));
        Assert.False(menu.Active("SharedDialog"));
        Assert.Equal(1000, menu.Get(MyPlayerData.GetCoins));
    }

    [Fact]
    public void An_interstitial_closes_after_3_seconds_and_the_next_waits_5_minutes_of_menu_time()
    {
        var first = new FakeAdNetwork();
        using var menu = Start(first, new FakeAdNetwork());
        var ads = menu.Get(() => menu.Manager.adsController!);
        // The interstitial is requested while the menu starts, before anything asks to show it.
        Assert.Contains((AdFormat.Interstitial, "dicewyn-interstitial"), first.Requests);
        menu.Do(ads.ShowInterstitial);
        Assert.True(menu.Active("AdsOverlay/Window"));
        // At 2.5 s the close button is still hidden; at 3.5 s it can be clicked.
        menu.Host.RunFor(2.5);
        Assert.False(menu.Active(Card + "CloseButton"));
        menu.Host.RunFor(1);
        menu.Click(Card + "CloseButton");
        Assert.False(menu.Active("AdsOverlay/Window"));

        // That makes 293.5 s since the ad was shown, still short of 300, so both ways of asking
        // must be refused. Ten seconds more brings it to 303.5 s and the next ad may come.
        menu.Host.RunFor(290);
        menu.Do(ads.ShowInterstitial);
        menu.Do(ads.UnityORIntersitail);
        Assert.False(menu.Active("AdsOverlay/Window"));
        menu.Host.RunFor(10);
        menu.Do(ads.ShowInterstitial);
        Assert.True(menu.Active("AdsOverlay/Window"));
    }

    [Fact]
    public void No_ad_and_no_banner_during_a_match()
    {
        var first = new FakeAdNetwork();
        using var menu = Start(first, new FakeAdNetwork());
        var ads = menu.Get(() => menu.Manager.adsController!);
        menu.Do(ads.RequestBanner);
        // The banner must be seen in the menu first, or its absence in the match would prove
        // nothing.
        menu.Host.RunFor(0.2);
        Assert.True(menu.Active("AdsOverlay/Banner"));

        menu.Click("MenuCanvas/Main/PlayOfflineButton");
        // The configuration screen's first showing brings an interstitial, which the player closes.
        Assert.True(menu.Active("AdsOverlay/Window"));
        // Closes the ad through its component, without waiting for the close button to appear.
        menu.Do(() => menu.Host.Client.Get<Dicewyn.Game.Ads.AdOverlay>("AdsOverlay").Close());
        menu.Click("GameConfiguration/Panel/PlayButton");
        menu.Host.WaitFor(() => SceneManager.GetActiveScene().name == "GameScene", 10, "the match");
        menu.Host.RunFor(0.5);
        Assert.False(menu.Active("AdsOverlay/Banner"));
        // Both kinds of ad are asked for while the game scene is active, and neither may open the
        // window.
        menu.Do(ads.ShowInterstitial);
        menu.Do(ads.ShowRewardedAd);
        menu.Host.RunFor(0.5);
        Assert.False(menu.Active("AdsOverlay/Window"));
    }
}
