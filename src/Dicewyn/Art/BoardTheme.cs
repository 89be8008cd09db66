namespace Dicewyn.Art;

/// <summary>The colours of one of the five board themes.</summary>
public sealed record BoardTheme(
    string Name,
    Rgba Frame,
    Rgba Base,
    Rgba Cell,
    Rgba CellEdge,
    Rgba BackgroundTop,
    Rgba BackgroundBottom,
    Rgba Sparkle,
    float SeatSoftening)
{
    public static IReadOnlyList<BoardTheme> All { get; } =
    [
        new("Classic", Rgba.Hex("#3b2f7a"), Rgba.Hex("#fff7ea"), Rgba.Hex("#ffffff"), Rgba.Hex("#d9cdb8"),
            Rgba.Hex("#6a4ee0"), Rgba.Hex("#2c1f73"), Rgba.Hex("#ffffff40"), 0f),
        new("Wood", Rgba.Hex("#6b3d1c"), Rgba.Hex("#e8c38f"), Rgba.Hex("#f7e2bf"), Rgba.Hex("#b98a55"),
            Rgba.Hex("#3f7a4a"), Rgba.Hex("#1e3f27"), Rgba.Hex("#ffe9b030"), 0.05f),
        new("Night", Rgba.Hex("#0f1324"), Rgba.Hex("#1d2440"), Rgba.Hex("#2e3761"), Rgba.Hex("#465089"),
            Rgba.Hex("#1a2150"), Rgba.Hex("#05060f"), Rgba.Hex("#ffffff70"), 0f),
        new("Ocean", Rgba.Hex("#0b6f86"), Rgba.Hex("#e3f6fb"), Rgba.Hex("#ffffff"), Rgba.Hex("#a9d9e6"),
            Rgba.Hex("#1fb5d6"), Rgba.Hex("#0a4b8c"), Rgba.Hex("#ffffff50"), 0.1f),
        new("Candy", Rgba.Hex("#d9417f"), Rgba.Hex("#fff0f6"), Rgba.Hex("#ffffff"), Rgba.Hex("#f5bcd3"),
            Rgba.Hex("#ff9ac1"), Rgba.Hex("#ff7a59"), Rgba.Hex("#ffffff60"), 0.2f),
    ];

    /// <summary>Whether this is the colour-blind form: its palette, and the seats' shapes on the yards and home columns.</summary>
    public bool ColourBlind { get; init; }

    /// <summary>The seat colour as this theme shows it (pastel themes soften it a little).</summary>
    public Rgba Seat(SeatColour seat) => Palette.Of(seat, ColourBlind).Lighter(SeatSoftening);

    public BoardTheme ColourBlindForm() => this with { ColourBlind = true };

    public bool IsDark => Base.R + Base.G + Base.B < 1.2f;
}
