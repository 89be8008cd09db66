namespace Dicewyn.Game.Core.Rules;

/// <summary>A bot's pick among movable pawns.</summary>
public static class BotChoice
{
    /// <summary>Index of the first highest score; a later one must be strictly higher to win.</summary>
    public static int Pick(IReadOnlyList<int> scores)
    {
        ArgumentNullException.ThrowIfNull(scores);
        var best = 0;
        for (var i = 1; i < scores.Count; i++)
        {
            if (scores[i] > scores[best])
            {
                best = i;
            }
        }
        return best;
    }
}
