using Dicewyn.Art;
using Xunit;

namespace Dicewyn.Tests.Art.ColourVision;

/// <summary>
/// The seat colours of colour-blind play stay far apart under simulated protanopia, deuteranopia
/// and tritanopia, as every board theme shows them.
/// </summary>
public sealed class SeatColoursStayApartTests
{
    // CIEDE2000 rather than CIE76: CIE76 overstates differences among saturated yellows and blues
    // and understates them among dark and blue colours, which are what a deficient eye is left
    // with. About 1 is the least difference seen with two patches side by side and 2 to 10 is
    // "similar colours"; pawns are small, move, and are compared across the board, not side by
    // side, so we ask for 20, where two colours are told apart at a glance. The standard palette
    // falls to about 4 for red and green under deuteranopia; this one keeps over 30.
    private const double Threshold = 20;

    public static TheoryData<ColourDeficiency> Visions =>
        [ColourDeficiency.None, ColourDeficiency.Protanopia, ColourDeficiency.Deuteranopia, ColourDeficiency.Tritanopia];

    [Theory]
    [MemberData(nameof(Visions))]
    public void Every_pair_of_colour_blind_seat_colours_differs_by_the_threshold_on_every_theme(ColourDeficiency vision)
    {
        var tooClose = new List<string>();
        foreach (var theme in BoardTheme.All.Select(t => t.ColourBlindForm()))
        {
            foreach (var (first, second, difference) in Pairs(theme, vision))
            {
                if (difference < Threshold)
                {
                    tooClose.Add($"{theme.Name} {first}/{second}: {difference:F1}");
                }
            }
        }
        Assert.True(tooClose.Count == 0, $"under {vision}, below ΔE00 {Threshold}: " + string.Join("; ", tooClose));
    }

    [Fact]
    public void The_standard_palette_is_what_deuteranopia_confuses()
    {
        // Shows the simulation bites: the ordinary red and green become nearly one colour.
        var standard = BoardTheme.All[0];
        var (_, _, difference) = Pairs(standard, ColourDeficiency.Deuteranopia).Single(p => p.First == SeatColour.Red && p.Second == SeatColour.Green);
        Assert.InRange(difference, 0, 6);
    }

    public static TheoryData<double, double, double, double, double, double, double> SharmaPairs => new()
    {
        // Pairs 1, 7, 17 to 20, 25 and 34 of the published CIEDE2000 test data.
        { 50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425 },
        { 50, 0, 0, 50, -1, 2, 2.3669 },
        { 50, 2.5, 0, 73, 25, -18, 27.1492 },
        { 50, 2.5, 0, 61, -5, 29, 22.8977 },
        { 50, 2.5, 0, 56, -27, -3, 31.9030 },
        { 50, 2.5, 0, 58, 24, 15, 19.4535 },
        { 60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644 },
        { 2.0776, 0.0795, -1.1350, 0.9033, -0.0636, -0.5514, 0.9082 },
    };

    [Theory]
    [MemberData(nameof(SharmaPairs))]
    public void The_colour_difference_matches_the_published_test_data(double l1, double a1, double b1, double l2, double a2, double b2, double expected) =>
        Assert.Equal(expected, Cielab.DeltaE2000((l1, a1, b1), (l2, a2, b2)), 4);

    private static IEnumerable<(SeatColour First, SeatColour Second, double Difference)> Pairs(BoardTheme theme, ColourDeficiency vision)
    {
        var seats = Palette.Seats;
        for (var i = 0; i < seats.Count; i++)
        {
            for (var j = i + 1; j < seats.Count; j++)
            {
                var a = theme.Seat(seats[i]);
                var b = theme.Seat(seats[j]);
                yield return (seats[i], seats[j], Cielab.DeltaE2000(vision.Seen(a.R, a.G, a.B), vision.Seen(b.R, b.G, b.B)));
            }
        }
    }
}
