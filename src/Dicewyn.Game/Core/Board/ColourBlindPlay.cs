using Dicewyn.Engine.Prefs;

namespace Dicewyn.Game.Core.Board;

/// <summary>
/// Colour-blind play: each seat carries a shape on its pawns, yard, home column and badge, and the
/// seats take a palette that stays apart under protanopia, deuteranopia and tritanopia (checked in
/// the art tests). The pictures of this form have the <see cref="SpriteSuffix"/> in their names.
/// </summary>
public static class ColourBlindPlay
{
    public const string SpriteSuffix = "-shapes";

    /// <summary>Whether the player switched it on in the settings (off unless stored as 1).</summary>
    public static bool IsOn => PlayerPrefs.GetInt(StaticStrings.ColourBlindKey, 0) == 1;

    /// <summary>
    /// The seat colours of this form, by name: a deep red, a navy blue, a lemon yellow and a teal
    /// green, far apart in lightness as well as hue, so that they differ where hue is lost.
    /// </summary>
    public static (byte R, byte G, byte B) Colour(string name) => name switch
    {
        "red" => (193, 0, 0),
        "blue" => (24, 26, 161),
        "yellow" => (255, 255, 11),
        _ => (15, 168, 155),
    };

    public static SeatShape Shape(string name) => name switch
    {
        "red" => SeatShape.Circle,
        "green" => SeatShape.Square,
        "blue" => SeatShape.Triangle,
        _ => SeatShape.Diamond,
    };

    /// <summary>The seat colour as the match shows it, in the form the player chose.</summary>
    public static (byte R, byte G, byte B) SeatColour(string name, bool on) => on ? Colour(name) : BoardTurn.Colour(name);

    /// <summary>The picture of a seat's pawn, in the form the player chose.</summary>
    public static string PawnSprite(string name, bool on) => "pawn-" + name + (on ? SpriteSuffix : string.Empty);

    /// <summary>The badge that shows a seat's shape by its dice.</summary>
    public static string BadgeSprite(SeatShape shape) => "seat-shape:" + shape.ToString().ToLowerInvariant();
}
