using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Game.Menu;
using static Dicewyn.Game.Scenes.OnlineWidgets;

namespace Dicewyn.Game.Scenes;

/// <summary>The finish window's "Check the dice" button and the line that gives the verdict.</summary>
public static class FinishDiceCheckBuilder
{
    public static FinishDiceCheck AddTo(GameObject finishPanel)
    {
        var check = finishPanel.AddComponent<FinishDiceCheck>();
        check.checkButton = Button(finishPanel, "CheckDiceButton", "Check the dice", new Vector2(0f, 1f), new Vector2(20, -50), new Vector2(170, 56), check.Check, SecondaryColor);
        check.checkButton.gameObject.SetActive(false);
        check.result = Label(finishPanel, "DiceCheckResult", "", new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(560, 30), 20, DarkText);
        return check;
    }
}
