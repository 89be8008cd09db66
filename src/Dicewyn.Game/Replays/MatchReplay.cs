using Dicewyn.Game.Core;

namespace Dicewyn.Game.Replays;

/// <summary>
/// A finished match as kept in the profile: who sat where, how it began, every step, and how it
/// ended for the local player. The steps are enough to play it again on the match screen.
/// </summary>
/// <param name="PlayedUtc">When it finished.</param>
/// <param name="LocalSeat">The seat of the player who kept it; the board is shown from there.</param>
/// <param name="BoardTurn">The cosmetic turn of the board, 0 to 3.</param>
/// <param name="FinishingOrder">Seats in finishing order, then those still in play.</param>
/// <param name="Place">The local player's place, 1 first.</param>
/// <param name="CoinsChange">Coins won (positive) or lost (negative) by the local player.</param>
/// <param name="FinalBoard">Each seat's four pawns' path steps at the end (-1: the yard).</param>
public sealed record MatchReplay(
    DateTime PlayedUtc,
    MyGameMode Mode,
    bool Online,
    int Stake,
    IReadOnlyList<ReplaySeat> Seats,
    int LocalSeat,
    int FirstSeat,
    int BoardTurn,
    IReadOnlyList<ReplayStep> Steps,
    IReadOnlyList<int> FinishingOrder,
    int Place,
    int CoinsChange,
    IReadOnlyList<IReadOnlyList<int>> FinalBoard)
{
    /// <summary>Turns played: the steps that pass the turn.</summary>
    public int TurnCount => Steps.Count(s => s.Kind == ReplayStepKind.Turn);
}
