namespace Dicewyn.Game.Core;

/// <summary>How a match began, as reported to an <see cref="IMatchObserver"/>.</summary>
/// <param name="Mode">Rule set.</param>
/// <param name="First">Seat that moves first.</param>
/// <param name="SeatIds">Identifiers in seat order.</param>
/// <param name="SeatBots">Which seats are bots, in seat order.</param>
/// <param name="Paths">Cell ids of each seat's path, in seat order.</param>
/// <param name="ProtectedCells">Cell ids of the protected places.</param>
public sealed record MatchStart(
    MyGameMode Mode,
    int First,
    IReadOnlyList<string> SeatIds,
    IReadOnlyList<bool> SeatBots,
    IReadOnlyList<IReadOnlyList<int>> Paths,
    IReadOnlyList<int> ProtectedCells);
