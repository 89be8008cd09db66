/*
 * Turns each callback of a match into one text line, a keyword followed by space-separated values,
 * and appends it to a single list in call order, so a test can compare the course of a match as
 * plain strings.
 */
using Dicewyn.Game.Core;

namespace Dicewyn.Game.Tests.Fakes;

/// <summary>Writes down what a match reports, one line per happening.</summary>
internal sealed class RecordingObserver : IMatchObserver
{
    public List<string> Lines { get; } = [];

    /// <summary>
    /// Seat ids are joined by commas without spaces and so stay one field: First 1 with ids a and b
    /// gives "start 1 a,b".
    /// </summary>
    public void MatchStarted(MatchStart start) => Lines.Add($"start {start.First} {string.Join(',', start.SeatIds)}");

    public void Rolled(int seat, int value) => Lines.Add($"roll {seat} {value}");

    public void Moved(int seat, int pawn, int from, int to) => Lines.Add($"move {seat} {pawn} {from} {to}");

    public void Captured(int seat, int pawn) => Lines.Add($"capture {seat} {pawn}");

    public void TurnPassed(int seat) => Lines.Add($"turn {seat}");

    public void Finished(int seat, int place) => Lines.Add($"finish {seat} {place}");

    public void Ended(MatchEnd end) => Lines.Add($"end {string.Join(',', end.Order)} {end.CoinsBefore} {end.CoinsAfter}");
}
