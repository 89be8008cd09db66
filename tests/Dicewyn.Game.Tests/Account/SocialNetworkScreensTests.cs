/*
 * Covers what the social network adds to the game: rewards for invitations and shares, the social
 * picture in the profile editor, and what switching the user clears. A fake network is installed
 * through the prefs hook of MenuHost, or a share result is handed straight to the match screen.
 * Rewards are checked as the difference from the coins held beforehand.
 */
using Dicewyn.Engine.UI;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core;
using Dicewyn.Game.Online;
using Dicewyn.Game.Platform;
using Dicewyn.Game.Tests.Fakes;
using Dicewyn.Game.Tests.Match;
using Dicewyn.Game.Tests.Menu;
using Xunit;

namespace Dicewyn.Game.Tests.Account;

public sealed class SocialNetworkScreensTests
{
    private const string List = "FriendsWindow/Panel/List/";

    /// <summary>
    /// A null and an empty error both count as success; a cancelled request or an error text pays
    /// nothing.
    /// </summary>
    public static TheoryData<bool, string?, int> InviteAnswers => new()
    {
        { false, null, StaticStrings.rewardCoinsForFriendInvite },
        { false, "", StaticStrings.rewardCoinsForFriendInvite },
        { true, null, 0 },
        { false, "Invitations go only to the user's friends", 0 },
    };

    [Theory]
    [MemberData(nameof(InviteAnswers))]
    public void An_invitation_that_went_out_pays_the_invite_reward(bool cancelled, string? error, int reward)
    {
        // The fake network gives this prepared result to the request, so the row alone decides how
        // the invitation ends.
        var social = new FakeSocialNetwork { AppRequestAnswer = new SocialAppRequestResult(cancelled, error, "{}") };
        using var menu = MenuHost.Start(prefs: () => OnlineServices.Current.Social = social);
        // Fills the invite list by hand: the window is shown, its invite action is tied to the
        // manager's InviteFriend, and one friend with id 77 is added.
        menu.Do(() =>
        {
            var friends = GameManager.Instance.facebookFriendsMenu!;
            friends.friendsMenu!.SetActive(true);
            friends.inviteViaNetwork = GameManager.Instance.facebookManager!.InviteFriend;
            friends.AddFacebookFriend("Cy", "77", "");
        });
        var before = menu.Get(MyPlayerData.GetCoins);
        menu.Click(List + "Invitable_77/InviteFriendButton");
        // One request naming one friend goes out in every row, even where the answer then denies
        // the reward.
        Assert.Equal([["77"]], social.AppRequests);
        Assert.Equal(before + reward, menu.Get(MyPlayerData.GetCoins));
    }

    /// <summary>
    /// Stricter than for invitations: the absence of an error is not enough, a non-empty post id
    /// must come back too.
    /// </summary>
    public static TheoryData<bool, string?, string?, int> ShareAnswers => new()
    {
        { false, null, "1001_5", StaticStrings.rewardCoinsForShareViaFacebook },
        { true, null, null, 0 },
        { false, "The link must be an http or https address", null, 0 },
        { false, null, null, 0 },
        { false, null, "", 0 },
    };

    [Theory]
    [MemberData(nameof(ShareAnswers))]
    public void A_share_pays_its_reward_only_when_a_post_comes_back_and_only_once_a_match(bool cancelled, string? error, string? postId, int reward)
    {
        using var match = MatchHost.Start(MyGameMode.Quick, 2);
        var before = match.Get(MyPlayerData.GetCoins);
        match.Do(() =>
        {
            // The same result is delivered twice, yet the coins may rise by one reward only,
            // because a match pays for a single share.
            match.Gui.ShareCallback(new SocialShareResult(cancelled, error, postId));
            match.Gui.ShareCallback(new SocialShareResult(cancelled, error, postId));
        });
        Assert.Equal(before + reward, match.Get(MyPlayerData.GetCoins));
        // A reward above zero marks the successful row, the only one where the log line is
        // expected.
        Assert.Equal(reward > 0, match.Host.World.Logger.Contains("ShareLink success!"));
    }

    [Fact]
    public void The_profile_editor_offers_the_social_picture_first_when_there_is_one_and_saves_it()
    {
        using var menu = MenuHost.Start(prefs: () => OnlineServices.Current.Social = new FakeSocialNetwork());
        menu.Do(() =>
        {
            // The social tile needs a picture to offer; the "fb" index makes it the player's
            // current choice, so it must open as selected.
            GameManager.Instance.facebookAvatar = "picture:ann";
            GameManager.Instance.myPlayerData = MyPlayerData.Unstored(new Dictionary<string, string>(StringComparer.Ordinal) { ["AvatarIndex"] = "fb" });
        });
        menu.Click("MenuCanvas/Main/ProfileButton");
        menu.Click("PlayerInfoWindow/Panel/EditProfileButton");
        const string Avatars = "EditProfileWindow/Panel/Avatars/";
        Assert.Equal("picture:ann", menu.Get(() => menu.Host.Client.Get<Image>(Avatars + "AvatarSocial/Picture").sprite));
        Assert.Equal(EditProfileController.Selected, menu.Get(() => menu.Host.Client.Get<Image>(Avatars + "AvatarSocial").color));
        // The built-in avatars have to remain on offer beside the social one.
        Assert.True(menu.Active(Avatars + "Avatar15"));

        // Picking another avatar turns the social tile back to white. It is chosen again before
        // saving, so the save has to take the latest pick and not the first.
        menu.Click(Avatars + "Avatar3");
        Assert.Equal(Engine.Color.white, menu.Get(() => menu.Host.Client.Get<Image>(Avatars + "AvatarSocial").color));
        menu.Click(Avatars + "AvatarSocial");
        menu.Click("EditProfileWindow/Panel/SaveButton");
        // Saving must reach the manager's own avatar, the menu header and the stored index, which
        // keeps "fb" rather than a number.
        Assert.Equal("picture:ann", menu.Get(() => GameManager.Instance.avatarMy));
        Assert.Equal("picture:ann", menu.Get(() => menu.Host.Client.Get<Image>("MenuCanvas/Header/PlayerAvatar").sprite));
        Assert.Equal("fb", menu.Get(() => GameManager.Instance.myPlayerData.GetAvatarIndex()));
    }

    [Fact]
    public void Switching_the_user_forgets_the_social_token_and_picture_so_the_next_player_is_not_offered_them()
    {
        var social = new FakeSocialNetwork();
        using var menu = MenuHost.Start(prefs: () => OnlineServices.Current.Social = social);
        menu.Do(() =>
        {
            // The login is made only to obtain a token, so its result is ignored; picture and
            // address are set by hand to give the switch something to clear.
            social.LogInWithReadPermissions([FacebookManager.PublicProfile], new SocialCredentials("ann", FakeSocialNetwork.Password), _ => { });
            GameManager.Instance.facebookAvatar = "picture:ann";
            GameManager.Instance.avatarMyUrl = "http://127.0.0.1:9/social/picture/1001";
        });
        menu.Do(() => menu.Menu.switchUser());
        // The token lives in the social service but the picture and its address in the manager, so
        // all three are checked separately.
        Assert.Null(social.CurrentAccessToken);
        Assert.Null(menu.Get(() => GameManager.Instance.facebookAvatar));
        Assert.Null(menu.Get(() => GameManager.Instance.avatarMyUrl));
    }
}
