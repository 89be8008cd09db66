using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core;
using static Dicewyn.Game.Scenes.OnlineWidgets;

namespace Dicewyn.Game.Scenes;

/// <summary>The friends screen: the filter, the list of friends and the entry of a social-network friend with its invite button.</summary>
public static class MenuSceneFriends
{
    public const string ObjectName = "FriendsWindow";

    public static FacebookFriendsMenu Build()
    {
        var (layer, panel, _) = Window(ObjectName, "Friends", new Vector2(760, 600), order: 45);
        var friends = layer.AddComponent<FacebookFriendsMenu>();
        var filter = Input(panel, "FilterInput", "Find a friend", Center, new Vector2(0, -220), new Vector2(560, 52));
        filter.onValueChanged.AddListener(_ => friends.FilterFriends());
        var list = Panel(panel, "List", Center, new Vector2(0, 40), new Vector2(700, 440), new Color(0f, 0f, 0f, 0.25f));
        list.AddComponent<ScrollList>();

        var entry = Panel(list, "SocialFriendTemplate", Center, Vector2.Zero, new Vector2(-16, 76), Color.white, "panel");
        var avatar = Panel(entry, "Avatar", new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(64, 64), Color.white);
        Panel(avatar, "FriendAvatar", Center, Vector2.Zero, new Vector2(60, 60), Color.white, "avatar:0").GetComponent<Image>()!.raycastTarget = false;
        var name = Label(entry, "FriendName", "", new Vector2(0f, 0.5f), new Vector2(90, 0), new Vector2(360, 50), 26, DarkText);
        name.alignment = TextAnchor.MiddleLeft;
        Button(entry, "InviteFriendButton", "Invite", new Vector2(1f, 0.5f), new Vector2(-12, 0), new Vector2(170, 56), () => { });
        entry.SetActive(false);

        friends.list = list;
        friends.friendPrefab = entry;
        friends.friendsMenu = layer;
        friends.filterInputField = filter;
        FinishWindow(layer);
        GameManager.Instance.facebookFriendsMenu = friends;
        return friends;
    }
}
