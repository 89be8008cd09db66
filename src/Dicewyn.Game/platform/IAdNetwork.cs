namespace Dicewyn.Game.Platform;

/// <summary>The ad network as the screens see it. Hosts without one leave it unset and nothing is shown.</summary>
public interface IAdNetwork
{
    /// <summary>Shows the loaded interstitial, or asks for one when none is ready.</summary>
    void ShowInterstitial();
}
