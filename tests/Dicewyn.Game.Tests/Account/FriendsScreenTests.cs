/*
 * Drives the friends window of a running menu against a fake backend, covering the list, its
 * filter, social pictures, removal and blocking. WithFriends fills the backend, starts the menu
 * and opens the window; the picture test does the same by hand because it also passes in a picture
 * loader. The tests then click controls by path and compare what is shown with what the backend
 * holds.
 */
using Dicewyn.Engine.Device;
using Dicewyn.Game.Account;
using Dicewyn.Game.Platform;
using Dicewyn.Game.Tests.Fakes;
using Dicewyn.Game.Tests.Menu;
using Xunit;

namespace Dicewyn.Game.Tests.Account;

public sealed class FriendsScreenTests
{
    /// <summary>
    /// Entries below this path are named by kind and player id, such as Friend_a1 or Blocked_b1.
    /// </summary>
    private const string List = "FriendsWindow/Panel/List/";

    /// <summary>
    /// Cutting starts at 14 characters: those keep their first 12 and gain three dots, while 13
    /// characters stay whole.
    /// </summary>
    [Theory]
    [InlineData("Abcdefghijklmn", "Abcdefghijkl...")]
    [InlineData("Abcdefghijklm", "Abcdefghijklm")]
    [InlineData("Ann", "Ann")]
    [InlineData("", "")]
    public void Names_longer_than_13_characters_are_cut_to_12_and_an_ellipsis(string name, string shown) =>
        Assert.Equal(shown, FriendNames.Cut(name));

    /// <summary>
    /// Leaves the friends window open, with half a second run so that the answers can arrive. The
    /// caller must dispose the returned menu.
    /// </summary>
    private static MenuHost WithFriends(FakeBackend backend, params (string Id, string? Name)[] friends)
    {
        foreach (var (id, name) in friends)
        {
            backend.Friends.Add(new FriendInfo(id, id));
            // A null name still stores a record, but an empty one, which is how a friend without a
            // name is set up.
            backend.Records[id] = name is null ? [] : new(StringComparer.Ordinal) { ["PlayerName"] = name, ["AvatarIndex"] = "3" };
        }
        var menu = MenuHost.Start(backend: backend);
        menu.Click("MenuCanvas/Main/FriendsButton");
        menu.Host.RunFor(0.5);
        return menu;
    }

    [Fact]
    public void The_list_shows_friends_whose_names_arrived_cut_to_fit_and_the_filter_keeps_the_names_that_hold_its_text()
    {
        using var menu = WithFriends(new FakeBackend(), ("a1", "Ann"), ("d1", "DAN"), ("b1", "Bob"), ("l1", "Lancelotofthelake"), ("n1", null));

        Assert.Equal("Ann", menu.Text(List + "Friend_a1/FriendName"));
        Assert.Equal("Lancelotofth...", menu.Text(List + "Friend_l1/FriendName"));
        Assert.Equal("avatar:3", menu.Get(() => menu.Host.Client.Get<Engine.UI.Image>(List + "Friend_a1/Avatar/FriendAvatar").sprite));
        // A friend whose record holds no name stays hidden.
        Assert.False(menu.Active(List + "Friend_n1"));

        // The filter ignores case and looks anywhere in the name: "an" is found in Ann, DAN and
        // Lancelotofthelake but not in Bob. It must not bring the nameless friend into view
        // either.
        menu.Do(() => menu.Host.Client.Type("FriendsWindow/Panel/FilterInput", "an"));
        Assert.True(menu.Active(List + "Friend_a1"));
        Assert.True(menu.Active(List + "Friend_d1"));
        Assert.True(menu.Active(List + "Friend_l1"));
        Assert.False(menu.Active(List + "Friend_b1"));
        Assert.False(menu.Active(List + "Friend_n1"));

        // Closing clears the filter and the entries; opening asks anew.
        menu.Click("FriendsWindow/Panel/CloseButton");
        menu.Host.RunFor(0.5);
        Assert.False(menu.Active("FriendsWindow"));
    }

    /// <summary>
    /// Records each requested address and answers at once with null, so the test needs no download.
    /// The lock keeps a Load on another thread from clashing with the test's read of the list.
    /// </summary>
    private sealed class AskedPictures : IWebPictureLoader
    {
        public List<Uri> Asked { get; } = [];

        public void Load(Uri address, Action<byte[]?> done)
        {
            lock (Asked)
            {
                Asked.Add(address);
            }
            done(null);
        }
    }

    [Fact]
    public void A_friend_who_plays_with_the_social_picture_shows_that_picture_not_a_built_in_avatar()
    {
        var backend = new FakeBackend();
        backend.Friends.Add(new FriendInfo("s1", "s1"));
        // An AvatarIndex of "fb" in place of a number selects the social picture, whose address
        // comes from PlayerAvatarUrl.
        backend.Records["s1"] = new(StringComparer.Ordinal)
        {
            ["PlayerName"] = "Sue",
            ["AvatarIndex"] = "fb",
            ["PlayerAvatarUrl"] = "http://127.0.0.1:9/social/picture/sue",
        };
        var pictures = new AskedPictures();
        using var menu = MenuHost.Start(backend: backend, pictures: pictures);
        menu.Click("MenuCanvas/Main/FriendsButton");
        menu.Host.RunFor(0.5);

        Assert.Equal("Sue", menu.Text(List + "Friend_s1/FriendName"));
        lock (pictures.Asked)
        {
            // The loader returns no bytes, so the request itself is the evidence that the social
            // picture was chosen.
            Assert.Contains(new Uri("http://127.0.0.1:9/social/picture/sue"), pictures.Asked);
        }
    }

    [Fact]
    public void Removing_a_friend_asks_first_and_only_the_confirmation_removes_it()
    {
        var backend = new FakeBackend();
        using var menu = WithFriends(backend, ("b1", "Bob"), ("a1", "Ann"));

        // The click only opens the question; cancelling it must leave both the list entry and the
        // backend's friend untouched.
        menu.Click(List + "Friend_b1/DeleteFriend");
        Assert.Equal("Remove Bob from your friends?", menu.Text("RemoveFriendDialog/Panel/Message"));
        menu.Click("RemoveFriendDialog/Panel/CancelButton");
        menu.Host.RunFor(0.5);
        Assert.True(menu.Active(List + "Friend_b1"));
        Assert.Equal(2, backend.Friends.Count);

        menu.Click(List + "Friend_b1/DeleteFriend");
        menu.Click("RemoveFriendDialog/Panel/ConfirmButton");
        menu.Host.RunFor(0.5);
        // The second friend is there to show that only the confirmed one goes, on screen and in
        // the backend.
        Assert.False(menu.Active(List + "Friend_b1"));
        Assert.True(menu.Active(List + "Friend_a1"));
        Assert.Equal(["a1"], backend.Friends.Select(f => f.FriendPlayerId));
    }

    [Fact]
    public void A_friend_blocked_from_its_profile_leaves_the_list_and_shows_among_the_blocked_until_unblocked()
    {
        var backend = new FakeBackend();
        using var menu = WithFriends(backend, ("b1", "Bob"));

        // Blocking is reached through the profile, which opens from the avatar in the friend's
        // entry.
        menu.Click(List + "Friend_b1/Avatar");
        Assert.Equal("Bob", menu.Text("PlayerInfoWindow/Panel/PlayerName"));
        menu.Click("PlayerInfoWindow/Panel/BlockButton");
        menu.Host.RunFor(0.5);
        // A block has to show in three places: the backend, the manager's blockedIDs and the list,
        // where a Blocked entry replaces the Friend entry.
        Assert.Equal(["b1"], backend.Blocked);
        Assert.Contains("b1", menu.Get(() => menu.Manager.blockedIDs));
        Assert.Equal("Bob", menu.Text(List + "Blocked_b1/FriendName"));
        Assert.False(menu.Active(List + "Friend_b1"));

        // Unblocking must undo the block in the same three places.
        menu.Click(List + "Blocked_b1/UnblockButton");
        menu.Host.RunFor(0.5);
        Assert.Empty(backend.Blocked);
        Assert.False(menu.Active(List + "Blocked_b1"));
        Assert.DoesNotContain("b1", menu.Get(() => menu.Manager.blockedIDs));
    }
}
