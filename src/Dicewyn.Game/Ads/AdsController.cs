/*
 * Loads and shows ads through one instance that survives scene loads. Awake claims the shared slot
 * and takes the two networks; Start registers with GameManager and requests the first
 * interstitial, rewarded ad and video, while a banner waits for a call to RequestBanner. A loaded
 * ad sits in a field, where null means nothing to show, and showing a full-window ad requests its
 * successor. The overlay draws the ads and reports how a video ended, which decides whether coins
 * are paid. Update counts the menu time that spaces interstitials and keeps the banner off the
 * board.
 */
using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.Scenes;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Ads;

/// <summary>
/// The ads of the whole run: a banner, interstitials and rewarded videos from the first network, and
/// videos by name from the second. Never during a match, and at most one interstitial per five
/// minutes of menu time. A network that is down means no ad and nothing said to the player.
/// </summary>
public sealed class AdsController : Behaviour
{
    public AdsSettings settings = new();
    public AdOverlay? overlay;

    private AdCreative? bannerView, interstitial, rewardedAd, video;
    private IAdNetwork? first, second;
    /// <summary>
    /// Unscaled seconds spent outside the match scene, so a long match does not use up the
    /// interstitial interval.
    /// </summary>
    private double menuSeconds;
    /// <summary>
    /// Value of menuSeconds when the last interstitial opened; null until then, so the first one is
    /// not held back by the interval.
    /// </summary>
    private double? lastInterstitialAt;

    /// <summary>The live instance, or null before the menu has made one.</summary>
    public static AdsController? instance
    {
        // The second test uses the object's own truth value, so a reference that is set but no
        // longer counts as live also reads as null.
        get => World.Current.GetSingleton<Registry>().live is { } live && live ? live : null;
        private set => World.Current.GetSingleton<Registry>().live = value;
    }

    protected override void Awake()
    {
        // A second controller removes itself before it takes the networks; OnDestroy compares
        // references, so its end leaves the registered one in place.
        if (instance is { } live && !ReferenceEquals(live, this))
        {
            DestroyImmediate(gameObject);
            return;
        }
        instance = this;
        first = PlatformPlugins.Current.Ads;
        second = PlatformPlugins.Current.VideoAds;
    }

    protected override void Start()
    {
        DontDestroyOnLoad(gameObject);
        GameManager.Instance.adsController = this;
        HandleInitCompleteAction();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void Update()
    {
        if (InMatch)
        {
            // Nothing covers or borders the board.
            overlay?.HideBanner();
            return;
        }
        menuSeconds += Time.unscaledDeltaTime;
        // Brings the banner back after a match, since bannerView is kept while the overlay hides
        // it.
        if (bannerView is not null && overlay is { BannerShown: false })
        {
            overlay.ShowBanner(bannerView);
        }
    }

    public void HandleInitCompleteAction()
    {
        RequestInterstitial();
        CreateAndLoadRewardedAd();
        LoadVideo();
    }

    public void RequestBanner()
    {
        DestroyBanner();
        Request(first, AdFormat.Banner, settings.BannerPlacementId, ad =>
        {
            Log.Info("HandleAdLoaded event received");
            bannerView = ad;
            // A banner that arrives during a match is only stored; Update shows it once the match
            // scene is left.
            if (!InMatch)
            {
                overlay?.ShowBanner(ad);
            }
        }, "HandleFailedToReceiveAd event received with message: ");
    }

    public bool HasBanner => bannerView is not null;

    public void DestroyBanner()
    {
        bannerView = null;
        overlay?.HideBanner();
    }

    public void RequestInterstitial()
    {
        // Cleared first, so a failed or unanswered request leaves no old ad to be shown again.
        interstitial = null;
        Request(first, AdFormat.Interstitial, settings.InterstitialPlacementId, ad =>
        {
            Log.Info("HandleInterstitialLoaded event received");
            interstitial = ad;
        }, "HandleInterstitialFailedToLoad event received with message: ");
    }

    /// <summary>Shows the loaded interstitial and asks for the next; none in a match or inside the interval.</summary>
    public void ShowInterstitial()
    {
        if (InMatch || overlay is null || overlay.IsShowing)
        {
            return;
        }
        if (!IntervalPassed())
        {
            return;
        }
        if (interstitial is { } ad)
        {
            Log.Info("HandleInterstitialOpened event received");
            overlay.ShowInterstitial(ad);
            // Stamped before the next request, and only when an ad really opened; a call that
            // finds none loaded does not start the interval.
            lastInterstitialAt = menuSeconds;
            RequestInterstitial();
            return;
        }
        RequestInterstitial();
        Log.Info("Interstitial is not ready yet");
    }

    /// <summary>The second network's video when it is ready, else the first network's interstitial.</summary>
    public void UnityORIntersitail()
    {
        // The video is opened here as an interstitial, so it has no result callback and pays
        // nothing, but it shares the same interval. If any condition fails, ShowInterstitial makes
        // its own checks.
        if (RewardAvaliable() && overlay is { IsShowing: false } && !InMatch && IntervalPassed())
        {
            Log.Info("UnityADs");
            overlay.ShowInterstitial(video!);
            lastInterstitialAt = menuSeconds;
            LoadVideo();
            return;
        }
        ShowInterstitial();
    }

    public void CreateAndLoadRewardedAd()
    {
        rewardedAd = null;
        Request(first, AdFormat.Rewarded, settings.RewardedPlacementId, ad =>
        {
            Log.Info("HandleRewardedAdLoaded event received");
            rewardedAd = ad;
        }, "HandleRewardedAdFailedToLoad event received with message: ");
    }

    /// <summary>The controller's video: the second network's when ready, else the first's; each pays once when it completes.</summary>
    public void ShowRewardedAd()
    {
        try
        {
            if (InMatch || overlay is null || overlay.IsShowing)
            {
                return;
            }
            if (RewardAvaliable())
            {
                ShowVideo(HandleShowResult);
            }
            else if (rewardedAd is { } ad)
            {
                Log.Info("HandleRewardedAdOpening event received");
                overlay.ShowRewarded(ad, result =>
                {
                    // Only a finished video pays; a skipped one is just logged as closed.
                    if (result == ShowResult.Finished)
                    {
                        HandleUserEarnedReward(ad);
                    }
                    Log.Info("HandleRewardedAdClosed event received");
                });
                // Clearing rewardedAd here does not disturb the running video, because the
                // callback holds its own reference to the ad.
                CreateAndLoadRewardedAd();
            }
            else
            {
                Log.Info("Rewarded ad is not ready yet");
            }
        }
        catch (InvalidOperationException e)
        {
            Log.Info("Rewarded ad failed: " + e.Message);
        }
    }

    /// <summary>Shows the second network's video with <paramref name="onResult"/> as its result callback.</summary>
    public void ShowVideo(Action<ShowResult> onResult)
    {
        // The caller gets an answer even when nothing can be shown. An overlay already in use is
        // not refused: a video still counting down there is reported as skipped when this one
        // opens.
        if (video is not { } ad || overlay is null || InMatch)
        {
            onResult(ShowResult.Failed);
            return;
        }
        // Emptied before the overlay is called, because opening can run an earlier video's
        // callback, which must not find this ad still on offer.
        video = null;
        overlay.ShowRewarded(ad, onResult);
        LoadVideo();
    }

    public void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                Log.Error("The ad failed to be shown.");
                break;
            case ShowResult.Skipped:
                Log.Info("The ad was skipped before reaching the end.");
                break;
            // Finished is the only value left, so this branch is the completed video.
            default:
                PayVideoReward();
                break;
        }
    }

    public bool RewardAvaliable() => video is not null;

    public bool LoadUnityAD()
    {
        if (!RewardAvaliable() || overlay is null || InMatch)
        {
            return false;
        }
        // The result is discarded, so this route pays no coins; true means the video was opened,
        // not that it was watched to the end.
        ShowVideo(_ => { });
        return true;
    }

    /// <summary>Pays the reward of one completed video: the overlay reports each video's end once.</summary>
    public static void PayVideoReward()
    {
        // Each call pays, so paying once relies on the overlay clearing its callback before
        // invoking it.
        Log.Info("The ad was successfully shown.");
        Log.Info("Coins " + StaticStrings.rewardForVideoAd.ToString(CultureInfo.InvariantCulture));
        MyPlayerDataCoins.addCoinsRequest(StaticStrings.rewardForVideoAd);
    }

    private static void HandleUserEarnedReward(AdCreative ad)
    {
        MyPlayerDataCoins.addCoinsRequest(StaticStrings.rewardForVideoAd);
        Log.Info("HandleRewardedAdRewarded event received for " + StaticStrings.rewardForVideoAd.ToString(CultureInfo.InvariantCulture) + " coins " + ad.Placement);
    }

    // Full-window ads the player did not ask for keep to one per interval of menu time.
    private bool IntervalPassed()
    {
        // With the default five minutes and a last ad at 120 s, 419 s gives 299 < 300 and is held
        // back, while 420 s passes.
        if (lastInterstitialAt is { } last && menuSeconds - last < settings.InterstitialInterval.TotalSeconds)
        {
            Log.Info("Interstitial held back: one every " + settings.InterstitialInterval.TotalMinutes.ToString(CultureInfo.InvariantCulture) + " minutes");
            return false;
        }
        return true;
    }

    private void LoadVideo()
    {
        video = null;
        Request(second, AdFormat.Rewarded, AdsSettings.RewardedVideoPlacement, ad => video = ad, "Video ad failed to load: ");
    }

    private static void Request(IAdNetwork? network, AdFormat format, string placement, Action<AdCreative> onFilled, string failure)
    {
        // Without a network or placement neither callback runs, so the caller's field stays null
        // and that ad is simply absent.
        if (network is null || string.IsNullOrEmpty(placement))
        {
            return;
        }
        network.Request(format, placement, onFilled, message => Log.Info(failure + message));
    }

    /// <summary>
    /// Read from the active scene at each use, so entering or leaving a match needs no
    /// notification.
    /// </summary>
    private static bool InMatch => string.Equals(SceneManager.GetActiveScene().name, Scenes.GameSceneBuilder.SceneName, StringComparison.Ordinal);

    /// <summary>
    /// Holds the live controller as a singleton of the current World instead of in a static field.
    /// </summary>
    private sealed class Registry
    {
        public AdsController? live;
    }
}
