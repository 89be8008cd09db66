namespace Dicewyn.Game.Core;

/// <summary>How a match ended for the local player, as reported to an <see cref="IMatchObserver"/>.</summary>
/// <param name="Order">Seats in finishing order, then those still in play.</param>
public sealed record MatchEnd(IReadOnlyList<int> Order, int FirstPrize, int SecondPrize, int CoinsBefore, int CoinsAfter);
