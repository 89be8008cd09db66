/*
 * Lays out the title screen with the controls for a match against bots, and puts a
 * LoginSplashController on the canvas to run them. Build creates the picture, title, panel and
 * play button, then the controller, and only then the two option buttons, because their clicks are
 * bound to the controller's methods. OptionButton returns the empty caption label, which the
 * controller fills when it starts and again after each click. LoginCanvasBuilder calls Build and
 * afterwards finds some of these objects by name to move them.
 */
using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.Scenes;
using Dicewyn.Engine.UI;

namespace Dicewyn.Game.Scenes;

/// <summary>
/// The login scene. Until sign-in exists it shows the title and the way into an offline match
/// against bots.
/// </summary>
public static class LoginSplashScene
{
    /// <summary>
    /// Child names such as "Panel", "ModeButton" and "PlayersButton" are part of the contract with
    /// LoginCanvasBuilder, which looks them up under this canvas; renaming one here needs the same
    /// change there.
    /// </summary>
    public static void Build(Scene scene)
    {
        // The parameter only makes the method fit the builder signature; the objects are made
        // without naming a scene.
        _ = scene;
        var canvas = new GameObject("LoginCanvas");
        canvas.transform.Stretch();

        var background = canvas.AddChild("Background");
        background.transform.Stretch();
        background.AddComponent<Image>().sprite = "background:0";

        var emblem = canvas.AddChild("Emblem");
        emblem.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -170), new Vector2(220, 220));
        var emblemImage = emblem.AddComponent<Image>();
        emblemImage.sprite = "emblem";
        emblemImage.preserveAspect = true;

        var title = canvas.AddChild("Title");
        title.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(900, 90));
        var titleText = title.AddComponent<Text>();
        titleText.text = "Dicewyn";
        titleText.fontSize = 72;
        titleText.bold = true;

        var panel = canvas.AddChild("Panel");
        panel.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(460, 190));
        panel.AddComponent<Image>().sprite = "panel-dark";

        var play = panel.AddChild("PlayOfflineButton");
        play.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -22), new Vector2(340, 84));
        var playImage = play.AddComponent<Image>();
        playImage.sprite = "button-green";
        var button = play.AddComponent<Button>();
        // The button acts on this image, so the image has to be added first.
        button.targetGraphic = playImage;
        var label = play.AddChild("Label");
        label.transform.Stretch();
        var labelText = label.AddComponent<Text>();
        labelText.text = "Play offline";
        labelText.fontSize = 34;
        labelText.bold = true;
        // The label covers the whole button; with raycasts off it does not catch the pointer in
        // place of the button beneath it.
        labelText.raycastTarget = false;

        var note = panel.AddChild("Note");
        note.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 55), new Vector2(420, 40));
        var noteText = note.AddComponent<Text>();
        noteText.text = "Against bots on this computer";
        noteText.fontSize = 22;
        noteText.color = new Color(1f, 1f, 1f, 0.75f);
        noteText.raycastTarget = false;

        // Fields are filled right after the component is added, since the controller's Start
        // writes to the labels and may disable the play button. It skips a label that is null.
        var controller = canvas.AddComponent<LoginSplashController>();
        controller.PlayButton = button;
        controller.Note = noteText;
        // The two options sit side by side at -120 and 120, each 220 wide, which leaves a gap of
        // 20 between them.
        controller.ModeLabel = OptionButton(canvas, "ModeButton", new Vector2(-120, 290), controller.NextMode);
        controller.PlayersLabel = OptionButton(canvas, "PlayersButton", new Vector2(120, 290), controller.NextPlayers);
        button.onClick.AddListener(controller.PlayOffline);
    }

    // A button under the panel that steps through the choices of one option of the offline match.
    private static Text OptionButton(GameObject canvas, string name, Vector2 offset, Action onClick)
    {
        // Attached to the canvas and not to the panel, so moving the panel alone would leave the
        // option buttons behind.
        var option = canvas.AddChild(name);
        option.transform.Place(new Vector2(0.5f, 0.5f), offset, new Vector2(220, 60));
        var image = option.AddComponent<Image>();
        image.sprite = "button-blue";
        var button = option.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        var label = option.AddChild("Label");
        label.transform.Stretch();
        var text = label.AddComponent<Text>();
        text.fontSize = 24;
        text.bold = true;
        text.raycastTarget = false;
        return text;
    }
}
