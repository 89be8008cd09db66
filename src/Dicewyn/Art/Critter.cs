/*
 * Describes animal faces as plain data and holds the fixed cast that CritterPainter draws. The
 * flags switch painting steps on; a beak or a snout ends the face early, so nose, mouth and
 * whiskers are then left out. Name is more than a label: the painter compares it with "owl",
 * "penguin", "rabbit" and "mouse" to choose details, so renaming one of those changes its picture.
 */
namespace Dicewyn.Art;

/// <summary>One animal face: its colours and features.</summary>
public sealed record Critter(
    string Name,
    Rgba Fur,
    Rgba Inner,
    EarKind Ears,
    bool Muzzle = true,
    bool Beak = false,
    bool Mask = false,
    bool Stripes = false,
    bool Mane = false,
    bool Snout = false,
    bool Whiskers = false,
    bool TopEyes = false,
    Rgba? Face = null)
{
    /// <summary>
    /// Built once and then shared. CritterPainter.Avatar picks from it by position, so inserting or
    /// moving an entry gives existing avatar numbers another animal.
    /// </summary>
    public static IReadOnlyList<Critter> All { get; } =
    [
        new("cat", Rgba.Hex("#f59b42"), Rgba.Hex("#ffd9b0"), EarKind.Pointy, Whiskers: true),
        new("dog", Rgba.Hex("#b07a4f"), Rgba.Hex("#f2dcc4"), EarKind.Floppy),
        new("bear", Rgba.Hex("#8a5a3b"), Rgba.Hex("#d9b08c"), EarKind.Round),
        new("fox", Rgba.Hex("#f26b1d"), Rgba.Hex("#fff3e6"), EarKind.Pointy),
        new("panda", Rgba.Hex("#fbfbff"), Rgba.Hex("#ffffff"), EarKind.Round, Mask: true, Muzzle: false),
        new("rabbit", Rgba.Hex("#fff1f5"), Rgba.Hex("#ffc2d6"), EarKind.Long),
        new("owl", Rgba.Hex("#9a6a45"), Rgba.Hex("#f7e1c1"), EarKind.Tufts, Beak: true, Muzzle: false),
        new("frog", Rgba.Hex("#5cc94a"), Rgba.Hex("#c9f2a8"), EarKind.None, TopEyes: true),
        new("penguin", Rgba.Hex("#263a6b"), Rgba.Hex("#ffffff"), EarKind.None, Beak: true, Muzzle: false, Face: Rgba.Hex("#ffffff")),
        new("lion", Rgba.Hex("#f7be45"), Rgba.Hex("#fff0c9"), EarKind.Round, Mane: true),
        new("koala", Rgba.Hex("#9aa6c9"), Rgba.Hex("#e9ecf7"), EarKind.Big, Muzzle: false),
        new("pig", Rgba.Hex("#ffa3c0"), Rgba.Hex("#ff7ea6"), EarKind.Pointy, Snout: true, Muzzle: false),
        new("mouse", Rgba.Hex("#c7a68a"), Rgba.Hex("#ffc9d9"), EarKind.Big, Whiskers: true),
        new("monkey", Rgba.Hex("#8c5a32"), Rgba.Hex("#f3cfa3"), EarKind.Side, Face: Rgba.Hex("#f3cfa3")),
        new("chick", Rgba.Hex("#ffd93b"), Rgba.Hex("#fff1a1"), EarKind.Tufts, Beak: true, Muzzle: false),
        new("tiger", Rgba.Hex("#ff9a1f"), Rgba.Hex("#fff6ea"), EarKind.Round, Stripes: true, Whiskers: true),
    ];
}
