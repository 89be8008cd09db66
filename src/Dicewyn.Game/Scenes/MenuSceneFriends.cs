/*
 * Builds the friends window with its search box and scrolling list, then the dialog that asks
 * before a friend is removed, and last the invitation dialog. The parts are handed to one
 * FacebookFriendsMenu, which Build also stores in the menu as fbFriendsMenu. Three hidden
 * templates, one for each kind of entry, serve as models for the rows; they share Entry for the
 * background and Name for the name label. Child object names and the hidden state are part of what
 * the templates offer to the code that fills them.
 */
using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Account;
using Dicewyn.Game.Menu;
using static Dicewyn.Game.Scenes.OnlineWidgets;

namespace Dicewyn.Game.Scenes;

/// <summary>The friends screen with its entry templates and the removal question, and the invitation dialog.</summary>
internal static class MenuSceneFriends
{
    public const string WindowName = "FriendsWindow";
    // As wide as the list (less a margin), whatever the list's width.
    private static readonly Vector2 EntrySize = new(-20, 84);

    /// <summary>
    /// Returns nothing: the result is reached through menu.fbFriendsMenu. The menu's menuCanvas and
    /// playerInfo must be set before this call, because their values are copied into the friends
    /// menu here.
    /// </summary>
    public static void Build(InitMenuScript menu)
    {
        var (layer, panel, _) = Window(WindowName, "Friends", new Vector2(860, 640), order: 42);
        var friends = layer.AddComponent<FacebookFriendsMenu>();
        friends.friendsMenu = layer;
        friends.mainMenu = menu.menuCanvas;
        friends.playerInfo = menu.playerInfo;
        var filter = Input(panel, "FilterInput", "Find a friend", Center, new Vector2(0, -225), new Vector2(560, 56), limit: 32);
        // The typed text is not passed on, so the friends menu needs filterInputField, set on the
        // next line, to get at it.
        filter.onValueChanged.AddListener(_ => friends.FilterFriends());
        friends.filterInputField = filter;

        var listBox = panel.AddChild("List");
        listBox.transform.Place(Center, new Vector2(0, 50), new Vector2(800, 480));
        // Cuts off rows that scroll beyond the 800 by 480 box, so they do not cover the search box
        // or the hint.
        listBox.AddComponent<RectMask>();
        var list = listBox.AddComponent<ScrollList>();
        list.spacing = 6f;
        friends.list = list;
        // Mind the names: friendPrefab2 is the entry of a backend friend, friendPrefab the one for
        // somebody who can only be invited. The list starts with the backend kind as its template.
        friends.friendPrefab2 = FriendTemplate(listBox);
        friends.friendPrefab = InvitableTemplate(listBox);
        friends.blockedPrefab = BlockedTemplate(listBox);
        list.template = friends.friendPrefab2;
        Label(panel, "Hint", "Add friends from a match: open an opponent's profile", Center, new Vector2(0, 295), new Vector2(780, 30), 18,
            new Color(1f, 1f, 1f, 0.6f)).raycastTarget = false;
        FinishWindow(layer);
        menu.fbFriendsMenu = friends;

        // Order 55 against 42 for the list ranks the question above the window it is asked from.
        var (confirm, confirmPanel, modal) = Window("RemoveFriendDialog", "Remove friend", new Vector2(600, 300), order: 55);
        friends.confirmDialogText = Label(confirmPanel, "Message", "", Center, new Vector2(0, -15), new Vector2(540, 80), 24);
        modal.cancelButton = Button(confirmPanel, "CancelButton", "Cancel", Center, new Vector2(-130, 85), new Vector2(220, 60), () => WindowTransitionController.Hide(confirm), SecondaryColor);
        // No action is attached here, since the friend in question is not known yet; the friends
        // menu gets the button along with the message text and the dialog. The same button is also
        // the dialog's submit button, so both ways of confirming lead to one action.
        friends.confirmDialogButton = Button(confirmPanel, "ConfirmButton", "Remove", Center, new Vector2(130, 85), new Vector2(220, 60), () => { });
        modal.submitButton = friends.confirmDialogButton;
        FinishWindow(confirm);
        friends.confirmDialog = confirm;

        FriendDialogs.BuildInvitation();
    }

    // A backend friend: avatar (opens the profile), name, status, challenge and remove.
    private static GameObject FriendTemplate(GameObject list)
    {
        var entry = Entry(list, "FriendTemplate");
        var avatar = Panel(entry, "Avatar", new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(68, 68), new Color(1f, 1f, 1f, 0.15f));
        var button = avatar.AddComponent<Button>();
        button.targetGraphic = avatar.GetComponent<Image>();
        // The picture lies over the button's graphic and must let clicks through to it.
        Panel(avatar, "FriendAvatar", Center, Vector2.Zero, new Vector2(64, 64), Color.white, "avatar:0").GetComponent<Image>()!.raycastTarget = false;
        Name(entry);
        var status = Panel(entry, "StatusIndicator", new Vector2(0f, 0.5f), new Vector2(330, 0), new Vector2(18, 18), Color.gray, "white");
        var statusText = Label(entry, "StatusText", "", new Vector2(0f, 0.5f), new Vector2(356, 0), new Vector2(150, 40), 22);
        statusText.alignment = TextAnchor.MiddleLeft;
        var script = entry.AddComponent<PlayFabFriendScript>();
        script.statusIndicator = status.GetComponent<Image>();
        script.statusIndicatorText = statusText;
        // The offset follows from the button to its right: 12 margin + 120 width + 8 gap = 140.
        Button(entry, "InviteFriendButton", "Challenge", new Vector2(1f, 0.5f), new Vector2(-140, 0), new Vector2(170, 56), () => { });
        Button(entry, "DeleteFriend", "Remove", new Vector2(1f, 0.5f), new Vector2(-12, 0), new Vector2(120, 56), () => { }, SecondaryColor);
        // Stays hidden, as it is only a model; a row made from it has to be switched on.
        entry.SetActive(false);
        return entry;
    }

    // A social-network friend who does not play yet: picture, name and invite.
    private static GameObject InvitableTemplate(GameObject list)
    {
        var entry = Entry(list, "InvitableTemplate");
        var avatar = Panel(entry, "Avatar", new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(68, 68), new Color(1f, 1f, 1f, 0.15f));
        Panel(avatar, "FriendAvatar", Center, Vector2.Zero, new Vector2(64, 64), Color.white, "avatar:0");
        Name(entry);
        Button(entry, "InviteFriendButton", "Invite", new Vector2(1f, 0.5f), new Vector2(-12, 0), new Vector2(170, 56), () => { });
        entry.SetActive(false);
        return entry;
    }

    // A blocked player: name and unblock.
    private static GameObject BlockedTemplate(GameObject list)
    {
        var entry = Entry(list, "BlockedTemplate");
        entry.GetComponent<Image>()!.color = new Color(0.5f, 0.2f, 0.2f, 0.35f);
        Name(entry);
        Label(entry, "StatusText", "Blocked", new Vector2(0f, 0.5f), new Vector2(356, 0), new Vector2(150, 40), 22, NoticeColor).alignment = TextAnchor.MiddleLeft;
        Button(entry, "UnblockButton", "Unblock", new Vector2(1f, 0.5f), new Vector2(-12, 0), new Vector2(170, 56), () => { }, SecondaryColor);
        entry.SetActive(false);
        return entry;
    }

    /// <summary>
    /// The negative width in EntrySize is a margin taken off the list's width: 800 - 20 = 780 in
    /// the box built above. The position is zero because the scroll list lays out the rows.
    /// </summary>
    private static GameObject Entry(GameObject list, string name)
    {
        var entry = Panel(list, name, Center, Vector2.Zero, EntrySize, new Color(1f, 1f, 1f, 0.08f));
        return entry;
    }

    /// <summary>
    /// Starts at 96, to the right of the avatar, which ends at 12 + 68 = 80. Blocked rows have no
    /// avatar but keep the same start, so names line up.
    /// </summary>
    private static void Name(GameObject entry)
    {
        var name = Label(entry, "FriendName", "", new Vector2(0f, 0.5f), new Vector2(96, 0), new Vector2(230, 44), 26);
        name.alignment = TextAnchor.MiddleLeft;
        name.bold = true;
    }
}
