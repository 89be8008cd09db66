namespace Dicewyn.Game.Ads;

/// <summary>Placement ids and the video network's game id: deployment settings with these defaults.</summary>
public sealed record AdsSettings
{
    public const string RewardedVideoPlacement = "rewardedVideo";

    public string BannerPlacementId { get; init; } = "dicewyn-banner";
    public string InterstitialPlacementId { get; init; } = "dicewyn-interstitial";
    public string RewardedPlacementId { get; init; } = "dicewyn-rewarded";
    public string VideoGameId { get; init; } = "dicewyn-video";

    /// <summary>Menu time between two interstitials.</summary>
    public TimeSpan InterstitialInterval { get; init; } = TimeSpan.FromMinutes(5);
}
