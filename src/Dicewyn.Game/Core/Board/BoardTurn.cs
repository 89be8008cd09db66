namespace Dicewyn.Game.Core.Board;

/// <summary>
/// The cosmetic turn of the board at match start: each client draws it on its own, colours its
/// four screen positions from it and turns the board picture so that the local corner shows the
/// local colour. Cells stay where they are; only the picture turns.
/// </summary>
public static class BoardTurn
{
    private static readonly string[] colourOrder = ["yellow", "green", "red", "blue"];

    /// <summary>Colour name of a screen position for a board turn r (0 to 3).</summary>
    public static string ColourName(int r, int position) => colourOrder[(((position - r) % 4) + 4) % 4];

    /// <summary>Rotation of the board picture in degrees.</summary>
    public static float Rotation(int r) => -90f * r;

    /// <summary>The seat colours, by name.</summary>
    public static (byte R, byte G, byte B) Colour(string name) => name switch
    {
        "red" => (250, 12, 12),
        "blue" => (0, 86, 255),
        "yellow" => (255, 163, 0),
        _ => (8, 174, 30),
    };
}
