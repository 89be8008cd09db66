/*
 * Builds the window that lists kept matches page by page and returns its
 * MyMatchesWindowController. The rows are made once, a fixed number per page, and the controller
 * gets them as two arrays in which rows[i] and watchButtons[i] belong together. Paging therefore
 * reuses the same texts and buttons, and a click reports only the row's place on the page.
 */
using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Menu;
using static Dicewyn.Game.Scenes.OnlineWidgets;

namespace Dicewyn.Game.Scenes;

/// <summary>The "My matches" window, opened from the own profile.</summary>
internal static class MenuSceneMyMatches
{
    public const string ObjectName = "MyMatchesWindow";

    public static MyMatchesWindowController Build()
    {
        var (layer, panel, _) = Window(ObjectName, "My matches", new Vector2(1160, 620), order: 50);
        var list = layer.AddComponent<MyMatchesWindowController>();
        list.window = layer;
        list.rows = new Text[MyMatchesWindowController.RowsPerPage];
        list.watchButtons = new GameObject[MyMatchesWindowController.RowsPerPage];
        for (var i = 0; i < MyMatchesWindowController.RowsPerPage; i++)
        {
            // Rows are 62 apart: -170, -108 and so on. The sixth is at 140, and a seventh at 202
            // would run into the message at 205, so a larger RowsPerPage needs a new layout.
            var y = -170f + (i * 62f);
            var name = "Row" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var row = Label(panel, name, "", Center, new Vector2(-80, y), new Vector2(940, 52), 21);
            row.alignment = TextAnchor.MiddleLeft;
            list.rows[i] = row;
            // The loop variable is shared by all the lambdas; without this copy each button would
            // pass the value left after the last row.
            var index = i;
            list.watchButtons[i] = Button(panel, name + "Watch", "Watch", Center, new Vector2(480, y), new Vector2(140, 50), () => list.Watch(index)).gameObject;
        }
        list.message = Label(panel, "Message", "", Center, new Vector2(0, 205), new Vector2(1080, 40), 22, NoticeColor);
        Button(panel, "PreviousButton", "<", Center, new Vector2(-160, 255), new Vector2(80, 50), list.PreviousPage, SecondaryColor);
        list.pageText = Label(panel, "PageText", "", Center, new Vector2(0, 255), new Vector2(220, 50), 22);
        Button(panel, "NextButton", ">", Center, new Vector2(160, 255), new Vector2(80, 50), list.NextPage, SecondaryColor);
        FinishWindow(layer);
        return list;
    }
}
