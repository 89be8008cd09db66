/*
 * Holds the shared colours as read-only values and ties each seat to its colour and lower-case
 * name.
 */
namespace Dicewyn.Art;

/// <summary>The game's fixed colours.</summary>
public static class Palette
{
    public static readonly Rgba Red = Rgba.FromBytes(250, 12, 12);
    public static readonly Rgba Blue = Rgba.FromBytes(0, 86, 255);
    public static readonly Rgba Yellow = Rgba.FromBytes(255, 163, 0);
    public static readonly Rgba Green = Rgba.FromBytes(8, 174, 30);

    public static readonly Rgba Ink = Rgba.Hex("#2b2540");
    public static readonly Rgba Gold = Rgba.Hex("#ffc531");
    public static readonly Rgba GoldDark = Rgba.Hex("#c97a06");
    public static readonly Rgba Silver = Rgba.Hex("#cfd8e6");
    public static readonly Rgba SilverDark = Rgba.Hex("#7f8aa3");
    public static readonly Rgba Bronze = Rgba.Hex("#e3925a");
    public static readonly Rgba BronzeDark = Rgba.Hex("#9a5027");
    public static readonly Rgba Violet = Rgba.Hex("#7b5cf0");
    public static readonly Rgba Teal = Rgba.Hex("#18b7b0");
    public static readonly Rgba Pink = Rgba.Hex("#ff6fae");

    /// <summary>
    /// This isn't the order of play: BoardLayout.Turns runs yellow, green, red, blue.
    /// </summary>
    public static IReadOnlyList<SeatColour> Seats { get; } = [SeatColour.Red, SeatColour.Green, SeatColour.Blue, SeatColour.Yellow];

    /// <summary>
    /// Yellow is the fallback arm, so a SeatColour without an arm of its own gets yellow instead of
    /// an exception.
    /// </summary>
    public static Rgba Of(SeatColour seat) => seat switch
    {
        SeatColour.Red => Red,
        SeatColour.Green => Green,
        SeatColour.Blue => Blue,
        _ => Yellow,
    };

    /// <summary>
    /// Built from the enum member's name, so renaming a member changes the result; the invariant
    /// culture keeps it the same on every system.
    /// </summary>
    public static string Name(SeatColour seat) => seat.ToString().ToLowerInvariant();
}
