using Dicewyn.Engine;
using Dicewyn.Engine.Prefs;
using Dicewyn.Game.Account;
using Dicewyn.Game.Online;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Core.Match;

// The link share on the social network and its reward.
public sealed partial class GameGUIController
{
    // One reward a match, however often the player shares from its finish window.
    private bool socialShareRewarded;

    /// <summary>True when the player signed in with the social network, which the share needs.</summary>
    public static bool CanShareOnSocialNetwork =>
        OnlineServices.Current.Social is not null
        && string.Equals(PlayerPrefs.GetString(MyPlayerData.LoggedTypeKey, ""), "Facebook", StringComparison.Ordinal);

    /// <summary>Shares the store link on the social network; the answer goes to <see cref="ShareCallback"/>.</summary>
    public void FacebookShare()
    {
        if (!CanShareOnSocialNetwork)
        {
            return;
        }
        OnlineServices.Current.Social!.ShareLink(new Uri(StaticStrings.StoreLink), StaticStrings.facebookShareLinkTitle, "", ShareCallback);
    }

    /// <summary>A share that made a post pays the reward; a cancelled or failed one, or one without a post, pays nothing.</summary>
    public void ShareCallback(SocialShareResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (result.Cancelled || !string.IsNullOrEmpty(result.Error) || string.IsNullOrEmpty(result.PostId))
        {
            Log.Info("ShareLink Error: " + (result.Error ?? (result.Cancelled ? "cancelled" : "no post was made")));
            return;
        }
        Log.Info(result.PostId);
        if (socialShareRewarded)
        {
            return;
        }
        socialShareRewarded = true;
        MyPlayerDataCoins.addCoinsRequest(StaticStrings.rewardCoinsForShareViaFacebook);
        Log.Info("ShareLink success!");
    }
}
