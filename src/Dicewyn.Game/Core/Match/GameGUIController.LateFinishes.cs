namespace Dicewyn.Game.Core.Match;

/// <summary>
/// Every client plays the bots itself, each a moment after or before the others. A finish from a
/// seat whose turn it is not, while a bot plays its turn here, comes from a client that is last in
/// play because it already saw this bot's turn end (the bot finished there): it waits until the
/// bot's turn has ended here too, so that the bot takes the same place on every client.
/// </summary>
public sealed partial class GameGUIController
{
    private readonly List<Action> afterBotTurn = [];

    private bool WaitsForBotTurn => afterBotTurn.Count > 0;

    private void WhenBotTurnEnds(int sender, Action apply)
    {
        var current = currentPlayerIndex < playerObjects.Count ? playerObjects[currentPlayerIndex] : null;
        if (!FinishWindowActive && (WaitsForBotTurn
            || (sender != currentPlayerIndex && current is { isBot: true } && IsPlaying(currentPlayerIndex))))
        {
            afterBotTurn.Add(apply);
            return;
        }
        apply();
    }

    private void RunAfterBotTurn()
    {
        if (!WaitsForBotTurn)
        {
            return;
        }
        var waiting = afterBotTurn.ToArray();
        afterBotTurn.Clear();
        foreach (var apply in waiting)
        {
            apply();
        }
    }
}
