namespace Dicewyn.Game.Platform;

/// <summary>The kinds of ad a placement serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}
