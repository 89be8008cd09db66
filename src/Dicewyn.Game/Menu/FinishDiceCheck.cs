using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Dice;
using Dicewyn.Game.Online;

namespace Dicewyn.Game.Menu;

/// <summary>"Check the dice" on the finish window: recomputes every roll the room drew and says whether all hold.</summary>
public sealed class FinishDiceCheck : Behaviour
{
    public Button? checkButton;
    public Text? result;

    /// <summary>The finish window opened: the check is offered where the room drew the dice.</summary>
    public void Refresh()
    {
        checkButton?.gameObject.SetActive(GameManager.Instance.roomService?.CurrentRoom is { DrawsDice: true });
        if (result is not null)
        {
            result.text = "";
        }
    }

    public void Check()
    {
        var message = GameManager.Instance.roomService is GuardedRoomService room
            ? DiceCheck.Verify(room.Dice.Snapshot()).Message
            : "No drawn dice to check";
        if (result is not null)
        {
            result.text = message;
        }
    }
}
