using System.Globalization;

namespace Dicewyn.Game.Menu;

/// <summary>The finish window's headline for the local player's place.</summary>
public static class FinishWindowHeadline
{
    public const string Won = "You won!";
    public const string NoPlace = "Match over";

    /// <param name="place">1-based place, or 0 for none.</param>
    public static string For(int place) => place switch
    {
        1 => Won,
        <= 0 => NoPlace,
        _ => Ordinal(place) + " place",
    };

    private static string Ordinal(int n)
    {
        var suffix = (n % 100) is 11 or 12 or 13 ? "th" : (n % 10) switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
        return n.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}
