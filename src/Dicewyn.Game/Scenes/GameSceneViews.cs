/*
 * Creates the match screen's view components and the widgets they drive, and wires them to each
 * other. Build puts the components on one stretched host object, adds the purely visual ones when
 * the world is drawn, and then creates the leave dialog and the rules panel on the canvas. The
 * private helpers each make one widget, and the dialog helpers also store their widgets in the
 * component that controls them. MatchView is the shared link: the pulse, banner, feedback and
 * leave components all get a reference to it, so it is created first.
 */
using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core.Match;
using Dicewyn.Game.Core.View;
using static Dicewyn.Game.Scenes.GameSceneBuilder;

namespace Dicewyn.Game.Scenes;

/// <summary>
/// The match screen's views: the turn banner, the lit yard, the pulsing pawns, the feedback notes
/// and sparks, the board's layout, the leave question and the rules panel.
/// </summary>
internal static class GameSceneViews
{
    /// <summary>
    /// With 14 sparks each, the four bursts hold 56 spark objects, all made up front.
    /// </summary>
    private const int Bursts = 4;
    private const int SparksPerBurst = 14;

    /// <summary>
    /// What the caller gets back; both dialog objects are inactive at that point.
    /// </summary>
    public sealed record Parts(MatchView View, LeaveConfirmation Leave, RulesHelp Rules, GameObject LeaveDialog, GameObject RulesPanel);

    /// <summary>The views that sit among the match screen's widgets (the dialogs come later, on top).</summary>
    public static Parts Build(GameObject canvas, GameGUIController gui, LudoGameController controller,
        GameObject[] yardGlows, GameObject[] yardDims, GameObject scaler, GameObject board, float pictureSize)
    {
        var host = Child(canvas, "MatchView");
        host.transform.Stretch();
        var view = host.AddComponent<MatchView>();
        view.gui = gui;
        view.controller = controller;
        var layout = host.AddComponent<MatchLayout>();
        layout.scaler = scaler;
        layout.board = board;
        layout.pictureSize = pictureSize;
        // The banner, the pulse and the notes and sparks only show: where nothing is ever drawn
        // they are left out, with the many objects they hold.
        if (canvas.World.IsDrawn)
        {
            // In a world that is not drawn, PawnPulse, TurnBanner and MatchFeedback are missing
            // from the host, while the other components exist either way. Code that looks these
            // three up must allow for that.
            BuildShownOnly(canvas, gui, host, view, yardGlows, yardDims);
        }

        var leave = host.AddComponent<LeaveConfirmation>();
        leave.view = view;
        var rules = host.AddComponent<RulesHelp>();
        // The dialogs are created after the host and the banner slots, which makes them later
        // children of the canvas.
        var leaveDialog = LeaveDialog(canvas, leave);
        var rulesPanel = RulesPanel(canvas, rules);
        return new Parts(view, leave, rules, leaveDialog, rulesPanel);
    }

    private static void BuildShownOnly(GameObject canvas, GameGUIController gui, GameObject host, MatchView view,
        GameObject[] yardGlows, GameObject[] yardDims)
    {
        var pulse = host.AddComponent<PawnPulse>();
        pulse.view = view;
        // May be null, when there is no local dice widget to put the caption over.
        pulse.choiceHint = ChoiceHint(gui);

        var banner = host.AddComponent<TurnBanner>();
        banner.view = view;
        banner.yardGlows = yardGlows;
        banner.yardDims = yardDims;
        for (var position = 0; position < 4; position++)
        {
            // The slots array is not allocated here, so TurnBanner must already have one with room
            // for four entries, indexed by screen position.
            banner.slots[position] = BannerSlot(canvas, position);
        }
        var pill = Child(host, "TurnBanner");
        At(pill, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250f, 44f));
        pill.AddComponent<Image>().sprite = "panel-dark";
        banner.label = Label(pill, "", 24);
        banner.label.bold = true;
        banner.banner = pill;

        var feedback = host.AddComponent<MatchFeedback>();
        feedback.view = view;
        // Added after the pill, so the feedback layer follows it among the host's children.
        var layer = Child(host, "Feedback");
        layer.transform.Stretch();
        // Sparks fly behind the notes, so that the words stay readable.
        feedback.bursts = new ParticleBurst[Bursts];
        for (var i = 0; i < Bursts; i++)
        {
            feedback.bursts[i] = Burst(layer, i);
        }
        // ToArray creates the notes at this point, after the bursts, which is what puts them in
        // front of the sparks. The array keeps the order of NoteNames, so a note's index matches
        // its name's index.
        feedback.notes = MatchFeedback.NoteNames.Select(name => Note(layer, name)).ToArray();
        feedback.extraRollSound = Sound(host, "sfx:extra-roll");
        feedback.forfeitSound = Sound(host, "sfx:forfeit");
        feedback.timeUpSound = Sound(host, "sfx:time-up");
    }

    // Where the banner stands for a screen position: just inside the corner, toward the middle.
    private static GameObject BannerSlot(GameObject canvas, int position)
    {
        // The slot is a bare marker of size 1 by 1 with no image; its place is all that counts.
        var slot = Child(canvas, "BannerSlot" + position.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The 22 is half the pill's height of 44, so a pill centred on the slot has its outer edge
        // CornerHeight away from the screen's edge. Offsets grow downward: position 0 is bottom
        // left and needs -y to move up, and 1, 2 and 3 follow clockwise as top left, top right and
        // bottom right.
        var y = MatchLayout.CornerHeight + 22f;
        var (anchor, offset) = position switch
        {
            0 => (new Vector2(0f, 1f), new Vector2(ColumnCentre, -y)),
            1 => (new Vector2(0f, 0f), new Vector2(ColumnCentre, y)),
            2 => (new Vector2(1f, 0f), new Vector2(-ColumnCentre, y)),
            _ => (new Vector2(1f, 1f), new Vector2(-ColumnCentre, -y)),
        };
        At(slot, anchor, offset, new Vector2(1f, 1f));
        return slot;
    }

    // Over the local dice, where "ROLL!" stands while the dice may be rolled.
    private static GameObject? ChoiceHint(GameGUIController gui)
    {
        // The length is tested first, so an empty array is never indexed; the pattern then rejects
        // a null widget and names the others dice.
        if (gui.PlayersDices.Length == 0 || gui.PlayersDices[0].widget is not { } dice)
        {
            return null;
        }
        return DiceCaption(dice, "ChoiceHint", "Pick a pawn!", 170f, 22);
    }

    /// <summary>
    /// Makes one inactive note at the layer's centre, with its plate and empty label stored for
    /// FloatingNote to use.
    /// </summary>
    private static FloatingNote Note(GameObject layer, string name)
    {
        var noteObject = Child(layer, name);
        At(noteObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(270f, 46f));
        var plate = noteObject.AddComponent<Image>();
        plate.sprite = "panel-shade";
        var note = noteObject.AddComponent<FloatingNote>();
        note.plate = plate;
        note.label = Label(noteObject, "", 28);
        note.label.bold = true;
        noteObject.SetActive(false);
        return note;
    }

    /// <summary>
    /// Makes one burst with its sparks stacked at its centre. The burst object alone is switched
    /// off; the sparks keep their own active flag, so switching on the burst is enough to show
    /// them.
    /// </summary>
    private static ParticleBurst Burst(GameObject layer, int i)
    {
        var burstObject = Child(layer, "Burst" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        At(burstObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        var burst = burstObject.AddComponent<ParticleBurst>();
        burst.sparks = new Image[SparksPerBurst];
        for (var k = 0; k < SparksPerBurst; k++)
        {
            var spark = Child(burstObject, "Spark" + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
            At(spark, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30f, 30f));
            var image = spark.AddComponent<Image>();
            image.sprite = "spark";
            burst.sparks[k] = image;
        }
        burstObject.SetActive(false);
        return burst;
    }

    /// <summary>
    /// The root covers the whole canvas and carries ModalDialog, while the visible panel is a
    /// smaller child. Hiding or showing the dialog therefore has to act on the root, which is what
    /// leave.dialog holds.
    /// </summary>
    private static GameObject LeaveDialog(GameObject canvas, LeaveConfirmation leave)
    {
        var dialog = Child(canvas, "LeaveDialog");
        dialog.transform.Stretch();
        dialog.AddComponent<ModalDialog>();
        var panel = Child(dialog, "Panel");
        At(panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(580f, 250f));
        panel.AddComponent<Image>().sprite = "panel";
        var messageObject = Child(panel, "Message");
        At(messageObject, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(520f, 110f));
        var message = messageObject.AddComponent<Text>();
        message.text = LeaveConfirmation.Question;
        message.fontSize = 28;
        message.bold = true;
        message.alignment = TextAnchor.MiddleCenter;
        message.color = new Color(0.2f, 0.12f, 0.4f);
        // Kept so that the component can reach the text, which starts as the standard question.
        leave.message = message;
        DialogButton(panel, "StayButton", "Stay", "button-green", new Vector2(-130f, -50f), leave.Stay);
        DialogButton(panel, "ConfirmButton", "Leave", "button-red", new Vector2(130f, -50f), leave.Confirm);
        dialog.SetActive(false);
        leave.dialog = dialog;
        return dialog;
    }

    /// <summary>
    /// Unlike the leave dialog this has no full-size root: the panel is itself the object that is
    /// shown and hidden. Title and body get their style here but no text.
    /// </summary>
    private static GameObject RulesPanel(GameObject canvas, RulesHelp rules)
    {
        var panel = Child(canvas, "RulesPanel");
        At(panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 330f));
        panel.AddComponent<Image>().sprite = "panel";
        // The whole panel is a button, so a click anywhere on it closes the rules, just as the
        // button below does.
        panel.AddComponent<Button>().onClick.AddListener(rules.Close);
        var titleObject = Child(panel, "Title");
        At(titleObject, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(560f, 44f));
        rules.title = titleObject.AddComponent<Text>();
        rules.title.fontSize = 30;
        rules.title.bold = true;
        rules.title.alignment = TextAnchor.MiddleCenter;
        rules.title.color = new Color(0.3f, 0.2f, 0.6f);
        var bodyObject = Child(panel, "Body");
        At(bodyObject, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(570f, 160f));
        rules.body = bodyObject.AddComponent<Text>();
        rules.body.fontSize = 20;
        rules.body.alignment = TextAnchor.MiddleCenter;
        rules.body.color = Color.black;
        DialogButton(panel, "CloseButton", "Got it", "button-green", new Vector2(0f, -42f), rules.Close);
        panel.SetActive(false);
        rules.panel = panel;
        return panel;
    }

    /// <summary>
    /// The offset is measured from the middle of the panel's bottom edge, so a negative y moves the
    /// button up into the panel. With x at -130 and 130 and a width of 200, the leave dialog's two
    /// buttons have a gap of 60 between them.
    /// </summary>
    private static void DialogButton(GameObject panel, string name, string caption, string sprite, Vector2 fromBottom, Action onClick)
    {
        var button = Child(panel, name);
        At(button, new Vector2(0.5f, 1f), fromBottom, new Vector2(200f, 60f));
        button.AddComponent<Image>().sprite = sprite;
        button.AddComponent<Button>().onClick.AddListener(onClick);
        Label(button, caption, 26).bold = true;
    }
}
