namespace Dicewyn.Engine.Bench;

/// <summary>Receives the dice animation's end event by name and hands it on.</summary>
internal sealed class DiceRelay : Behaviour
{
    public BotTurnLoad? Bot { get; set; }

    public void FinishAnim() => Bot!.OnRolled();
}
