/*
 * Exchanges the social network's access token for a backend sign-in, or links that identity to the
 * account already signed in. Both paths stop early without a token, and both write the login type,
 * network user id and picture address into the player's record once the backend has accepted.
 * Sign-in then goes on to request the room service token, while linking pays a one-time reward and
 * refreshes the menu. The work happens in callbacks, so nothing is changed when the methods return
 * before an answer.
 */
using Dicewyn.Engine;
using Dicewyn.Game.Core;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Online;

// The backend side of the social network's sign-in and link: the network's access token goes to the backend.
public sealed partial class PlayFabManager
{
    /// <summary>Paid once per account for linking it, recorded in the account's record.</summary>
    public const string LinkRewardKey = "SocialLinkReward";

    /// <summary>Signs in to the backend with the social network's current access token.</summary>
    public void LoginWithFacebook()
    {
        if (OnlineServices.Current.Social?.CurrentAccessToken is not { } token)
        {
            Log.Info("Error logging in player with custom ID: no social-network access token");
            return;
        }
        Api.LoginWithSocialToken(new LoginWithSocialTokenRequest(token.TokenString, CreateAccount: true),
            result =>
            {
                var gm = GameManager.Instance;
                // Set before the rest of the callback, because the first-login check and the
                // record read below are made for this id.
                PlayFabId = result.PlayerId;
                Log.Info("Got PlayFabID: " + PlayFabId);
                if (result.NewlyCreated)
                {
                    Log.Info("(new account)");
                    setInitNewAccountData(true);
                    // The value "fb" stands in place of a sprite number; OnOpponentRecord takes it
                    // as the sign to load the picture from its address.
                    gm.myPlayerData.UpdateUserData(new Dictionary<string, string>(StringComparer.Ordinal) { [Account.MyPlayerData.AvatarIndexKey] = "fb" });
                }
                else
                {
                    CheckIfFirstTitleLogin(PlayFabId, true);
                    Log.Info("(existing account)");
                }
                SetTitleDisplayName();
                var entries = new Dictionary<string, string>(StringComparer.Ordinal)
                {
                    [Account.MyPlayerData.LoggedTypeKey] = "Facebook",
                    [Account.MyPlayerData.FacebookIDKey] = token.UserId,
                };
                if (result.NewlyCreated)
                {
                    // A new account has no stored name yet, so the local one is written together
                    // with the other entries.
                    entries[Account.MyPlayerData.PlayerName] = gm.nameMy ?? "";
                }
                else
                {
                    // For an existing account the stored name wins over the local one, and the
                    // local name is written only when the record has none. The answer comes later,
                    // so sign-in continues without waiting for it, and a failed read is only
                    // logged.
                    Api.GetUserData(new GetUserDataRequest(PlayFabId),
                        read =>
                        {
                            if (read.Data.TryGetValue(Account.MyPlayerData.PlayerName, out var stored))
                            {
                                GameManager.Instance.nameMy = stored.Value;
                                return;
                            }
                            GameManager.Instance.myPlayerData.UpdateUserData(new Dictionary<string, string>(StringComparer.Ordinal)
                            {
                                [Account.MyPlayerData.PlayerName] = GameManager.Instance.nameMy ?? "",
                                [Account.MyPlayerData.AvatarIndexKey] = "fb",
                            });
                        },
                        error => Log.Info("Data updated error " + error.Message));
                }
                // An empty address is harmless to opponents' clients: getOpponentData then falls
                // back to a built-in sprite.
                entries[Account.MyPlayerData.PlayerAvatarUrlKey] = gm.avatarMyUrl ?? "";
                gm.myPlayerData.UpdateUserData(entries);
                // Leads on to the room connection, which signs in with the PlayFabId set above.
                GetPhotonToken();
            },
            error => Log.Info("Error logging in player with custom ID: " + error.Message + "\n" + error.Details));
    }

    /// <summary>Links the social network's current identity to the signed-in account, which keeps its record and coins.</summary>
    /// <param name="failed">Runs when the link did not happen.</param>
    public void LinkFacebookAccount(Action? failed = null)
    {
        if (OnlineServices.Current.Social?.CurrentAccessToken is not { } token)
        {
            Log.Info("Error linking facebook account: no social-network access token");
            // The caller is told about a missing token in the same way as about a refused link, so
            // it needs only one failure path.
            failed?.Invoke();
            return;
        }
        Api.LinkSocialAccount(new LinkSocialAccountRequest(token.TokenString, ForceLink: true),
            () =>
            {
                var gm = GameManager.Instance;
                var record = gm.myPlayerData;
                // Unlike sign-in to an existing account, linking writes the local name and picture
                // over those in the record without reading them first.
                record.UpdateUserData(new Dictionary<string, string>(StringComparer.Ordinal)
                {
                    [Account.MyPlayerData.LoggedTypeKey] = "Facebook",
                    [Account.MyPlayerData.FacebookIDKey] = token.UserId,
                    [Account.MyPlayerData.PlayerAvatarUrlKey] = gm.avatarMyUrl ?? "",
                    [Account.MyPlayerData.PlayerName] = gm.nameMy ?? "",
                    [Account.MyPlayerData.AvatarIndexKey] = "fb",
                });
                // The reward goes through the coin balance, which writes the record too: a reward put into the
                // record alone would be overwritten by the next coin change and never seen.
                if (record.data is not null && record.Value(LinkRewardKey) is null)
                {
                    // Reached only when the record is loaded and holds no reward entry. Without a
                    // loaded record it cannot be known whether the reward was paid, so none is
                    // given.
                    addCoinsRequest(StaticStrings.CoinsForLinkToFacebook);
                    // Stores the marker tested above, so linking again on this account pays
                    // nothing.
                    Account.AccountBonuses.Remember(record, new Dictionary<string, string>(StringComparer.Ordinal) { [LinkRewardKey] = Account.AccountBonuses.Paid });
                }
                // The menu objects may be absent when the answer arrives, for example on another
                // screen. The pattern rules out null, and the bare test then asks the object
                // itself before it is touched.
                if (gm.facebookAvatar is { } picture && gm.avatarMenu is { } avatar && avatar)
                {
                    avatar.sprite = picture;
                }
                if (gm.nameMenu is { } name && name)
                {
                    name.text = gm.nameMy ?? "";
                }
                if (gm.FacebookLinkButton is { } button && button)
                {
                    button.SetActive(false);
                }
                Log.Info("Linked the social-network account");
            },
            error =>
            {
                // Nothing has been written to the record at this point, so the account stays as it
                // was and the caller can offer the link again.
                Log.Info("Error linking facebook account: " + error.Message + "\n" + error.Details);
                failed?.Invoke();
            });
    }
}
