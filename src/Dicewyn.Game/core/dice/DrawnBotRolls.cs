namespace Dicewyn.Game.Core.Dice;

/// <summary>
/// The bots' rolls the room drew, in order, matched with the bot turns of this board: a roll may come
/// before this board reaches the turn (it waits) or after (the turn waits).
/// </summary>
public sealed class DrawnBotRolls
{
    private readonly Queue<int> arrived = new();
    private GameDiceController? waiting;

    /// <summary>A bot is due to roll on <paramref name="dice"/>.</summary>
    public void AwaitRoll(GameDiceController? dice)
    {
        if (arrived.TryDequeue(out var value))
        {
            dice?.RollDiceBot(value);
        }
        else
        {
            waiting = dice;
        }
    }

    public void Arrived(int value)
    {
        if (waiting is { } dice)
        {
            waiting = null;
            dice.RollDiceBot(value);
        }
        else
        {
            arrived.Enqueue(value);
        }
    }
}
