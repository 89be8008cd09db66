/*
 * Builds the profile editor and returns its EditProfileController, which gets the name box, the
 * notice, the avatar grid's measures and a hidden template for one avatar. The controller also
 * gets the menu's own name and avatar, so a saved change can show there. Save is both a button and
 * the window's submit action.
 */
using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Account;
using Dicewyn.Game.Menu;
using static Dicewyn.Game.Scenes.OnlineWidgets;

namespace Dicewyn.Game.Scenes;

/// <summary>The profile editor: the nickname, the avatars in a grid, and save.</summary>
public static class MenuSceneProfileEditor
{
    public const string ObjectName = "EditProfileWindow";
    private const int Columns = 9;
    /// <summary>
    /// Side of a square grid cell, gap included: the grid is 9 * 88 = 792 wide and two rows, 176,
    /// high, room for 18 avatars.
    /// </summary>
    private const float Cell = 88f;

    public static EditProfileController Build(InitMenuScript menu)
    {
        ArgumentNullException.ThrowIfNull(menu);
        var (layer, panel, modal) = Window(ObjectName, "Edit profile", new Vector2(900, 560), order: 50);
        var editor = layer.AddComponent<EditProfileController>();
        Label(panel, "NicknameLabel", "Nickname", Center, new Vector2(-300, -170), new Vector2(200, 40), 24).alignment = TextAnchor.MiddleLeft;
        editor.changeName = Input(panel, "NicknameInput", "Nickname", Center, new Vector2(60, -170), new Vector2(480, 56), limit: 64);
        editor.nameNotice = Label(panel, "NicknameNotice", "", Center, new Vector2(60, -125), new Vector2(560, 34), 22, NoticeColor);
        // Hidden until there is something to say about the name.
        editor.nameNotice.gameObject.SetActive(false);

        var grid = panel.AddChild("Avatars");
        grid.transform.Place(Center, new Vector2(0, 40), new Vector2(Columns * Cell, 2 * Cell));
        // 80 wide at an offset of 4, which centres it in the 88 cell and leaves 8 between
        // neighbours. The picture inside is 68, so 6 of the frame stay visible on each side.
        var template = Panel(grid, "AvatarTemplate", new Vector2(0f, 0f), new Vector2(4, 4), new Vector2(Cell - 8, Cell - 8), Color.white);
        var frame = template.GetComponent<Image>()!;
        var picture = Panel(template, "Picture", Center, Vector2.Zero, new Vector2(Cell - 20, Cell - 20), Color.white, "avatar:0").GetComponent<Image>()!;
        // The picture covers most of the button, so it must let clicks through to the frame.
        picture.raycastTarget = false;
        var view = template.AddComponent<ProfilePictureController>();
        view.picture = picture;
        view.frame = frame;
        var click = template.AddComponent<Button>();
        click.targetGraphic = frame;
        // Only the sound is attached here; choosing the avatar is not part of the template.
        click.onClick.AddListener(ClickSound.Play);
        template.SetActive(false);
        editor.gridView = grid;
        editor.columns = Columns;
        editor.cell = Cell;
        editor.buttonPrefab = template;
        editor.PlayerNameMain = menu.playerName;
        editor.PlayerAvatarMain = menu.playerAvatar;
        modal.submitButton = Button(panel, "SaveButton", "Save", Center, new Vector2(0, 215), new Vector2(260, 60), editor.Save);
        FinishWindow(layer);
        return editor;
    }
}
