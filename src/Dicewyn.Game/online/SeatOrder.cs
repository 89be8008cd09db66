namespace Dicewyn.Game.Online;

/// <summary>
/// The one order of seats every client of a match must agree on. Identifiers are compared by
/// character code: a culture-aware order differs between machines set to different languages.
/// </summary>
public static class SeatOrder
{
    /// <summary>Compares two backend identifiers the same way on every machine.</summary>
    public static int Compare(string? a, string? b) => string.CompareOrdinal(a, b);
}
