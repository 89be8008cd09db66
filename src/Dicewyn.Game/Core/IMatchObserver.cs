namespace Dicewyn.Game.Core;

/// <summary>Watches a match as it happens, in the order things happen. Seats are seat indices.</summary>
public interface IMatchObserver
{
    void MatchStarted(MatchStart start);

    void Rolled(int seat, int value);

    /// <summary>A pawn moved between path indices (-1 is the yard); a joint reports each pawn.</summary>
    void Moved(int seat, int pawn, int from, int to);

    void Captured(int seat, int pawn);

    /// <summary>The turn passed to <paramref name="seat"/>.</summary>
    void TurnPassed(int seat);

    void Finished(int seat, int place);

    void Ended(MatchEnd end);
}
