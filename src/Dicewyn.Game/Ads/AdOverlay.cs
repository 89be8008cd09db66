using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Ads;

/// <summary>
/// Shows ads over the whole window: an interstitial gets its close button after 3 seconds; a
/// rewarded video counts down 15 seconds, and a skip before the end forfeits the reward. A video's
/// result is reported once. The banner sits in a strip at the top edge.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    public const float CloseAfterSeconds = 3f;
    public const float VideoSeconds = 15f;

    public GameObject? window, closeButton, skipButton, banner;
    public Image? picture, bannerPicture;
    public Text? caption, countdown, bannerCaption;

    private float shownFor;
    private Action<ShowResult>? pending;
    private bool rewarded;

    /// <summary>True while an interstitial or a video covers the window.</summary>
    public bool IsShowing => window is { activeSelf: true };

    public void ShowInterstitial(AdCreative creative) => Open(creative, null);

    public void ShowRewarded(AdCreative creative, Action<ShowResult> onResult) => Open(creative, onResult);

    public void ShowBanner(AdCreative creative)
    {
        if (bannerPicture is not null)
        {
            bannerPicture.sprite = creative.Picture;
        }
        SetText(bannerCaption, creative.Caption);
        banner?.SetActive(true);
    }

    public void HideBanner() => banner?.SetActive(false);

    public bool BannerShown => banner is { activeSelf: true };

    /// <summary>The close button: after a finished video it only closes.</summary>
    public void Close() => window?.SetActive(false);

    /// <summary>The skip button of a video still counting down.</summary>
    public void Skip()
    {
        Report(ShowResult.Skipped);
        Close();
    }

    protected override void Update()
    {
        if (!IsShowing)
        {
            return;
        }
        shownFor += Time.unscaledDeltaTime;
        if (!rewarded)
        {
            closeButton?.SetActive(shownFor >= CloseAfterSeconds);
            return;
        }
        var left = Math.Max(0, (int)MathF.Ceiling(VideoSeconds - shownFor));
        if (pending is not null && left == 0)
        {
            Report(ShowResult.Finished);
            skipButton?.SetActive(false);
            closeButton?.SetActive(true);
        }
        SetText(countdown, pending is null ? "Reward earned" : "Reward in " + left.ToString(CultureInfo.InvariantCulture) + " s");
    }

    private void Open(AdCreative creative, Action<ShowResult>? onResult)
    {
        // A video still open reports that it was cut short before the next one takes its place.
        Report(ShowResult.Skipped);
        rewarded = onResult is not null;
        pending = onResult;
        shownFor = 0f;
        if (picture is not null)
        {
            picture.sprite = creative.Picture;
        }
        SetText(caption, creative.Caption);
        SetText(countdown, rewarded ? "Reward in " + ((int)VideoSeconds).ToString(CultureInfo.InvariantCulture) + " s" : string.Empty);
        closeButton?.SetActive(false);
        skipButton?.SetActive(rewarded);
        window?.SetActive(true);
    }

    private void Report(ShowResult result)
    {
        var callback = pending;
        pending = null;
        callback?.Invoke(result);
    }

    private static void SetText(Text? label, string text)
    {
        if (label is not null)
        {
            label.text = text;
        }
    }
}
