/*
 * Builds the replay control bar: a status line, a row with pause, turn entry and jump, and a row
 * of speed buttons. Build creates one ReplayControls on the bar, stores in it the widgets it has
 * to update, and binds the clicks to its methods. The bar is added to the canvas and nothing is
 * returned.
 */
using System.Globalization;
using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core.Match;
using Dicewyn.Game.Replays;
using static Dicewyn.Game.Scenes.OnlineWidgets;

namespace Dicewyn.Game.Scenes;

/// <summary>The replay's controls in the left column of the match screen, between the two seats.</summary>
internal static class GameSceneReplayBar
{
    public const string ObjectName = "ReplayBar";

    public static void Build(GameObject canvas, GameGUIController gui)
    {
        var bar = canvas.AddChild(ObjectName);
        GameSceneBuilder.At(bar, new Vector2(0f, 0.5f), new Vector2(GameSceneBuilder.ColumnCentre, 30f), new Vector2(260f, 150f));
        var controls = bar.AddComponent<ReplayControls>();
        controls.gui = gui;
        controls.status = Label(bar, "Status", "Replay", Center, new Vector2(0, -52), new Vector2(260, 40), 20);
        controls.status.bold = true;

        var play = Button(bar, "PlayButton", "Pause", Center, new Vector2(-82, -6), new Vector2(96, 42), controls.TogglePause, SecondaryColor);
        controls.playLabel = play.GetComponentInChildren<Text>();
        controls.turnInput = Input(bar, "TurnInput", "Turn", Center, new Vector2(20, -6), new Vector2(92, 42), limit: 4);
        controls.turnInput.onSubmit.AddListener(_ => controls.Jump());
        Button(bar, "JumpButton", "Go", Center, new Vector2(100, -6), new Vector2(60, 42), controls.Jump);

        var speeds = ReplayPlayback.Speeds;
        // Runs parallel to ReplayPlayback.Speeds: entry i is the image of the button for speed i.
        controls.speedButtons = new Image[speeds.Count];
        for (var i = 0; i < speeds.Count; i++)
        {
            // A fresh local per pass, so each click handler captures its own speed.
            var speed = speeds[i];
            // The cast drops fractions, so speeds need distinct whole parts to get distinct names
            // and captions.
            var label = ((int)speed).ToString(CultureInfo.InvariantCulture) + "x";
            var button = Button(bar, "Speed" + label, label, Center, new Vector2(-96 + (i * 64), 44), new Vector2(58, 40), () => controls.SetSpeed(speed));
            controls.speedButtons[i] = button.GetComponent<Image>()!;
        }
    }
}
