using Dicewyn.Engine;

namespace Dicewyn.Game.Core.Dice;

/// <summary>Sits on the roll animation and hands its end to the dice it belongs to.</summary>
public sealed class DiceController2 : Behaviour
{
    public GameDiceController? mainDice;

    public void FinishAnim() => mainDice?.SetDiceValue();
}
