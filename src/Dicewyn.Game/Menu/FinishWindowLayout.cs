using Dicewyn.Game.Core;

namespace Dicewyn.Game.Menu;

/// <summary>What the finish window shows: rows in finishing order, then the players still in play.</summary>
/// <param name="Rows">At most four rows, first place first.</param>
/// <param name="FirstPrize">Amount in the first prize block.</param>
/// <param name="SecondPrize">Amount in the second prize block.</param>
/// <param name="SecondPrizeShown">The second prize block is visible.</param>
public sealed record FinishWindowLayout(IReadOnlyList<FinishWindowRow> Rows, int FirstPrize, int SecondPrize, bool SecondPrizeShown)
{
    /// <param name="finished">Players who have a place, in finishing order.</param>
    /// <param name="others">Players still in play, in seat order.</param>
    /// <param name="localId">The local player's identifier.</param>
    public static FinishWindowLayout Build(IReadOnlyList<PlayerObject> finished, IReadOnlyList<PlayerObject> others, int firstPrize, int secondPrize, string? localId)
    {
        ArgumentNullException.ThrowIfNull(finished);
        ArgumentNullException.ThrowIfNull(others);
        var rows = new List<FinishWindowRow>(4);
        var secondShown = secondPrize != 0;
        foreach (var player in finished)
        {
            if (rows.Count == 4)
            {
                break;
            }
            rows.Add(Row(player, localId, true));
        }
        foreach (var player in others)
        {
            if (rows.Count == 4)
            {
                break;
            }
            if (rows.Count == 1)
            {
                // Nobody took second place.
                secondShown = false;
            }
            rows.Add(Row(player, localId, others.Count <= 1));
        }
        return new FinishWindowLayout(rows, firstPrize, secondPrize, secondShown);
    }

    private static FinishWindowRow Row(PlayerObject player, string? localId, bool showsPlace) =>
        new(player.name, player.avatar, string.Equals(player.id, localId, StringComparison.Ordinal), showsPlace, ComputerPlayers.Badged(player.id));
}
