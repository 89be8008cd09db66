using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Game.Core.Match;
using static Dicewyn.Game.Scenes.OnlineWidgets;

namespace Dicewyn.Game.Scenes;

/// <summary>The small line in the left column that tells the players how many watch, and a spectator whose match it is.</summary>
internal static class GameSceneWatchers
{
    public const string ObjectName = "WatchersLabel";

    public static void Build(GameObject canvas, GameGUIController gui)
    {
        var holder = canvas.AddChild(ObjectName);
        GameSceneBuilder.At(holder, new Vector2(0f, 0.5f), new Vector2(GameSceneBuilder.ColumnCentre, 6f), new Vector2(300f, 36f));
        var label = Label(holder, "Text", "", Center, Vector2.Zero, new Vector2(300, 36), 20, new Color(1f, 1f, 1f, 0.85f));
        label.raycastTarget = false;
        label.gameObject.SetActive(false);
        gui.watchersLabel = label;
    }
}
