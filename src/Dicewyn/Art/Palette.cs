/*
 * Holds the fixed colours and maps a seat to its colour and, for colour-blind play, its shape. The
 * seat values come from BoardTurn and ColourBlindPlay, which are asked by the seat's lower-case
 * name, so Name links the enum to those lookups. The four seat fields are filled once, when the
 * class is initialised; Of reads them back, while its colour-blind form looks the colour up on
 * each call.
 */
using Dicewyn.Game.Core.Board;

namespace Dicewyn.Art;

/// <summary>The game's fixed colours.</summary>
public static class Palette
{
    // The seat colours are the game's, so the pictures and the match's tints agree.
    public static readonly Rgba Red = SeatRgba(SeatColour.Red);
    public static readonly Rgba Blue = SeatRgba(SeatColour.Blue);
    public static readonly Rgba Yellow = SeatRgba(SeatColour.Yellow);
    public static readonly Rgba Green = SeatRgba(SeatColour.Green);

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

    public static IReadOnlyList<SeatColour> Seats { get; } = [SeatColour.Red, SeatColour.Green, SeatColour.Blue, SeatColour.Yellow];

    /// <summary>
    /// Yellow takes the default arm, so an undefined value or a newly added seat comes out yellow
    /// instead of throwing.
    /// </summary>
    public static Rgba Of(SeatColour seat) => seat switch
    {
        SeatColour.Red => Red,
        SeatColour.Green => Green,
        SeatColour.Blue => Blue,
        _ => Yellow,
    };

    /// <summary>The seat colour in the standard form or in that of colour-blind play.</summary>
    public static Rgba Of(SeatColour seat, bool colourBlind)
    {
        if (!colourBlind)
        {
            return Of(seat);
        }
        var (r, g, b) = ColourBlindPlay.Colour(Name(seat));
        return Rgba.FromBytes(r, g, b);
    }

    public static SeatShape Shape(SeatColour seat) => ColourBlindPlay.Shape(Name(seat));

    /// <summary>
    /// The enum's member names serve as lookup keys (Red gives "red"), so renaming a member changes
    /// what the lookups are asked for.
    /// </summary>
    public static string Name(SeatColour seat) => seat.ToString().ToLowerInvariant();

    private static Rgba SeatRgba(SeatColour seat)
    {
        var (r, g, b) = BoardTurn.Colour(Name(seat));
        return Rgba.FromBytes(r, g, b);
    }
}
