using System.Globalization;
using Dicewyn.EndToEnd.Tests.Support;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Dicewyn.Server.Social;
using Dicewyn.Sim.Online;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.EndToEnd;

/// <summary>Headless clients sign in through the social network of the real server, seeded with <see cref="GameServer.SocialUsers"/>.</summary>
[Collection(GameServerCollection.Name)]
public sealed class SocialNetworkTests(GameServer server)
{
    private const string Menu = "MenuCanvas/Main/";

    [Fact]
    public async Task Seeded_users_sign_in_through_the_login_screen_with_their_name_and_picture_and_see_the_friends_to_invite()
    {
        using var players = new Players(server);
        // Bob plays already, so Ann's friends to invite are Cy and Dorothea.
        _ = players.SocialUser("bob");

        var ann = players.AddWithSocialNetwork("ann-device");
        ann.Click("LoginCanvas/FbLoginButton");
        players.SignInToSocialNetwork(ann, "ann", "not-her-password");
        players.Wait(() => ann.IsActive(Players.SocialDialog + "/Panel/Notice"), 30, "the wrong password's notice");
        Assert.Equal("Invalid user name or password", ann.TextOf(Players.SocialDialog + "/Panel/Notice"));
        Assert.Equal("LoginSplash", ann.Scene);
        players.SignInToSocialNetwork(ann, "ann");
        players.Wait(() => ann.Scene == "MenuScene", 60, "Ann in the menu");

        Assert.Equal("Ann Lee", ann.DisplayName);
        Assert.Equal("Ann Lee", ann.TextOf("MenuCanvas/Header/PlayerName"));
        Assert.Equal("Facebook", ann.Pref("LoggedType"));
        Assert.True(ann.LogContains("(new account)"));
        var pictureUrl = ann.Read(() => ann.Manager.avatarMyUrl) ?? "";
        Assert.StartsWith(server.Url + "/social/picture/" + SocialSeed.IdOf("ann"), pictureUrl, StringComparison.Ordinal);
        players.WaitReal(() => ann.Read(() => ann.Manager.facebookAvatar) is not null, TimeSpan.FromSeconds(30), "Ann's picture");
        // A new social account starts with its own coins, and the welcome bonus on top.
        Assert.Equal(StaticStrings.initCoinsCountFacebook + 5000, ann.Coins);

        using var reader = await RecordReader.SignInAsync(server);
        var record = await reader.ReadAsync(ann.PlayFabId);
        Assert.Equal("Facebook", record["LoggedType"]);
        Assert.Equal(SocialSeed.IdOf("ann"), record["FacebookID"]);
        Assert.Equal("Ann Lee", record["PlayerName"]);
        Assert.Equal("fb", record["AvatarIndex"]);
        Assert.Equal(pictureUrl, record["PlayerAvatarUrl"]);

        ann.Do(() => ann.Manager.initMenuScript!.showFacebookFriends());
        players.Wait(() => FriendNames(ann).Count == 2, 30, "Ann's friends to invite");
        // Names longer than 13 characters are cut to 12 and "...".
        Assert.Equal(["Cy", "Dorothea Eva..."], FriendNames(ann));

        var before = ann.Coins;
        Assert.True(ann.Click("FriendsWindow/Panel/List/Invitable_" + SocialSeed.IdOf("cy") + "/InviteFriendButton"), Players.LastError(ann));
        players.Wait(() => ann.Coins == before + StaticStrings.rewardCoinsForFriendInvite, 30, "the invite reward");
        Assert.True(ann.LogContains("REQUEST RESULT: {\"request\":"));
    }

    [Fact]
    public async Task A_guest_links_a_social_account_from_the_menu_and_keeps_its_account_and_coins()
    {
        using var players = new Players(server);
        var guest = players.AddWithSocialNetwork("eve-guest-device");
        Assert.True(guest.GuestLogin(), Players.LastError(guest));
        players.Wait(() => guest.Scene == "MenuScene", 60, "the guest in the menu");
        var id = guest.PlayFabId;
        var coins = guest.Coins;
        Assert.Equal("+ 15000", guest.TextOf(Menu + "FacebookLinkButton/Reward"));

        Assert.True(guest.Click(Menu + "FacebookLinkButton"), Players.LastError(guest));
        players.SignInToSocialNetwork(guest, "eve");
        players.Wait(() => guest.LogContains("Linked the social-network account") && guest.Coins == coins + StaticStrings.CoinsForLinkToFacebook, 60, "the link");
        Assert.False(guest.IsActive(Menu + "FacebookLinkButton"));
        Assert.Equal(id, guest.PlayFabId);
        Assert.Equal("MenuScene", guest.Scene);
        Assert.Equal("Eve Adams", guest.TextOf("MenuCanvas/Header/PlayerName"));

        using var reader = await RecordReader.SignInAsync(server);
        var expected = (coins + StaticStrings.CoinsForLinkToFacebook).ToString(CultureInfo.InvariantCulture);
        var record = await reader.ReadWhenAsync(id, r => r.GetValueOrDefault("Coins") == expected, players.Group);
        Assert.Equal(expected, record["Coins"]);
        Assert.Equal("Facebook", record["LoggedType"]);
        Assert.Equal(SocialSeed.IdOf("eve"), record["FacebookID"]);
        Assert.Equal("fb", record["AvatarIndex"]);

        // Another device signs in with the network: the same account, with its coins, and no second reward.
        var device = players.SocialUser("eve");
        Assert.Equal(id, device.PlayFabId);
        Assert.True(device.LogContains("(existing account)"));
        Assert.Equal(coins + StaticStrings.CoinsForLinkToFacebook, device.Coins);
        Assert.False(device.IsActive(Menu + "FacebookLinkButton"));
    }

    [Fact]
    public void A_share_on_the_social_network_pays_its_reward_once_when_a_post_comes_back()
    {
        using var players = new Players(server);
        var fay = players.SocialUser("fay");
        fay.Click(Menu + "PlayOfflineButton");
        players.Wait(() => fay.IsActive("GameConfiguration/Panel/PlayButton"), 30, "the configuration screen");
        fay.Click("GameConfiguration/Panel/Modes/QuickToggle");
        fay.Click("GameConfiguration/Panel/PlayButton");
        players.Wait(() => fay.IsActive("Canvas/AutoButton"), 60, "the offline match");
        fay.Click("Canvas/AutoButton");
        const string Post = "Canvas/FinishWindow/Window/Panel/FacebookShareButton";
        players.Wait(() => fay.IsActive(Post), 6 * 3600, "the finish window's social share");

        var before = fay.Coins;
        fay.Click(Post);
        players.Wait(() => fay.Coins == before + StaticStrings.rewardCoinsForShareViaFacebook, 30, "the share reward");
        fay.Click(Post);
        var postPrefix = SocialSeed.IdOf("fay") + "_";
        players.Wait(() => fay.RecentLog().Count(l => l.StartsWith(postPrefix, StringComparison.Ordinal)) == 2, 30, "the second post");
        Assert.Equal(before + StaticStrings.rewardCoinsForShareViaFacebook, fay.Coins);
        Assert.Single(fay.RecentLog(), l => l == "ShareLink success!");
    }

    private static List<string> FriendNames(OnlineClient client) => client.Read(() =>
        client.Manager.facebookFriendsMenu is { } menu
            ? menu.friendsObjects.Where(o => o).Select(o => o.Find("FriendName")?.GetComponent<Text>()?.text ?? "").ToList()
            : []);
}
