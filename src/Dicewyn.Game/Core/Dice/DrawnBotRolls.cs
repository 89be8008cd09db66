namespace Dicewyn.Game.Core.Dice;

/// <summary>
/// The bots' rolls the room drew, in order, matched with the bot turns of this board: a roll may come
/// before this board reaches the turn (it waits) or after (the turn waits).
/// </summary>
public sealed class DrawnBotRolls
{
    private readonly Queue<int> arrived = new();
    private Action<int>? waiting;

    /// <summary>A bot is due to roll; <paramref name="play"/> takes the value now (true) or when it comes (false).</summary>
    public bool AwaitRoll(Action<int> play)
    {
        if (arrived.TryDequeue(out var value))
        {
            play(value);
            return true;
        }
        waiting = play;
        return false;
    }

    public void Arrived(int value)
    {
        if (waiting is { } play)
        {
            waiting = null;
            play(value);
        }
        else
        {
            arrived.Enqueue(value);
        }
    }
}
