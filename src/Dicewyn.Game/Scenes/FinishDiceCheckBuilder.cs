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
        // In the band between the last row and the balance, the verdict beside the button.
        check.checkButton = Button(finishPanel, "CheckDiceButton", "Check the dice", new Vector2(0.5f, 1f), new Vector2(-150, -182), new Vector2(210, 48), check.Check, SecondaryColor);
        check.checkButton.gameObject.SetActive(false);
        check.result = Label(finishPanel, "DiceCheckResult", "", new Vector2(0.5f, 1f), new Vector2(115, -182), new Vector2(320, 30), 20, DarkText);
        return check;
    }
}
