/*
 * Builds the profile window for the menu and for matches and returns its PlayerInfoController. The
 * callbacks passed to Build decide which buttons the controller gets to know; all the action
 * buttons start hidden and are for the controller to show. The figures come from one caption table
 * whose order is repeated when the values are assigned to the controller. AddMyMatchesButton is an
 * optional second step on a window that Build has made.
 */
using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Menu;
using static Dicewyn.Game.Scenes.OnlineWidgets;

namespace Dicewyn.Game.Scenes;

/// <summary>The profile window, in the menu for the own player and in a match for any seat.</summary>
public static class MenuSceneProfileWindow
{
    public const string ObjectName = "PlayerInfoWindow";

    /// <param name="addFriend">What the friend request does; without one the button never shows.</param>
    /// <param name="editProfile">What the edit button does; without one it never shows.</param>
    /// <param name="editCaption">The edit button's caption.</param>
    /// <param name="rename">What a rename button beside the edit button does; without one there is none.</param>
    public static PlayerInfoController Build(Action? addFriend, Action? editProfile, int order = 45, string editCaption = "Rename", Action? rename = null)
    {
        var (layer, panel, _) = Window(ObjectName, "Profile", new Vector2(640, 580), order: order);
        var info = layer.AddComponent<PlayerInfoController>();
        info.window = layer;
        info.avatar = Panel(panel, "Avatar", Center, new Vector2(-200, -150), new Vector2(120, 120), Color.white, "avatar:0").GetComponent<Image>();
        info.defaultAvatar = "avatar:0";
        info.playername = Label(panel, "PlayerName", "", Center, new Vector2(70, -150), new Vector2(380, 56), 34);
        info.playername.bold = true;

        // The order matters: the assignments below the loop pick the values by index, so a caption
        // added or moved here must be moved there too.
        string[] captions = ["Games played", "Games won", "Win rate", "Two-player wins", "Four-player wins", "Total earnings", "Coins"];
        var values = new Text[captions.Length];
        for (var i = 0; i < captions.Length; i++)
        {
            var row = -55f + i * 36f;
            // The object name is the caption without spaces, so "Games played" gives
            // "GamesplayedText" and "GamesplayedValue". Rewording a caption renames both objects.
            var caption = Label(panel, captions[i].Replace(" ", "", StringComparison.Ordinal) + "Text", captions[i], Center, new Vector2(-110, row), new Vector2(320, 36), 24);
            caption.alignment = TextAnchor.MiddleLeft;
            values[i] = Label(panel, captions[i].Replace(" ", "", StringComparison.Ordinal) + "Value", "0", Center, new Vector2(180, row), new Vector2(200, 36), 24);
            values[i].alignment = TextAnchor.MiddleRight;
            // Index 4 is "Four-player wins", the one caption the controller also gets, besides its
            // value.
            if (i == 4)
            {
                info.FourPlayerWinsText = caption;
            }
        }
        info.GamesPlayedValue = values[0];
        info.GamesWonValue = values[1];
        info.WinRateValue = values[2];
        info.TwoPlayerWinsValue = values[3];
        info.FourPlayerWinsValue = values[4];
        info.TotalEarningsValue = values[5];
        info.CurrentMoneyValue = values[6];

        // The button is made even without an action, then stays hidden for good: the controller
        // gets null in place of it and so has nothing to switch on. The edit button works the same
        // way.
        var add = Button(panel, "AddFriendButton", "Add friend", Center, new Vector2(-150, 235), new Vector2(260, 60), addFriend ?? (() => { }));
        info.addFriendButton = addFriend is null ? null : add.gameObject;
        add.gameObject.SetActive(false);
        var edit = Button(panel, "EditProfileButton", editCaption, Center, new Vector2(0, 235), new Vector2(260, 60), editProfile ?? (() => { }), SecondaryColor);
        info.editProfileButton = editProfile is null ? null : edit.gameObject;
        edit.gameObject.SetActive(false);
        if (rename is not null)
        {
            // Makes room for the second button: at 260 wide, edit now spans -270 to -10 and rename
            // 10 to 270. Alone, edit stays in the middle.
            edit.transform.anchoredPosition = new Vector2(-140, 235);
            var renameButton = Button(panel, "RenameButton", "Rename", Center, new Vector2(140, 235), new Vector2(260, 60), rename, SecondaryColor);
            renameButton.gameObject.SetActive(false);
            info.renameButton = renameButton.gameObject;
        }
        // Shares its row with the buttons above. Add friend and block fit side by side, but either
        // would overlap edit and rename, so the two pairs must not show together.
        var block = Button(panel, "BlockButton", "Block", Center, new Vector2(150, 235), new Vector2(260, 60), info.Block, SecondaryColor);
        info.blockButton = block.gameObject;
        block.gameObject.SetActive(false);
        FinishWindow(layer);
        return info;
    }

    /// <summary>The button of the own profile that opens the kept matches.</summary>
    public static GameObject AddMyMatchesButton(PlayerInfoController info, Action open)
    {
        ArgumentNullException.ThrowIfNull(info);
        var panel = info.window!.transform.Find("Panel")!.gameObject;
        var button = Button(panel, "MyMatchesButton", "My matches", Center, new Vector2(170, -95), new Vector2(220, 48), open, SecondaryColor).gameObject;
        button.SetActive(false);
        return button;
    }
}
