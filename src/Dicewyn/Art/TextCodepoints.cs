namespace Dicewyn.Art;

/// <summary>
/// The code points loaded into the font atlases: the game's own texts and what players put in their
/// names (Latin with its accents, Greek, Cyrillic, common punctuation and symbols).
/// </summary>
public static class TextCodepoints
{
    private static readonly (int First, int Last)[] Ranges =
    [
        (0x20, 0x7E),     // ASCII
        (0xA0, 0xFF),     // Latin-1
        (0x100, 0x17F),   // Latin Extended-A
        (0x180, 0x24F),   // Latin Extended-B
        (0x370, 0x3FF),   // Greek
        (0x400, 0x482),   // Cyrillic (without the combining marks, which no name needs alone)
        (0x48A, 0x4FF),
        (0x1E00, 0x1EFF), // Latin Extended Additional (Vietnamese)
        (0x2010, 0x2027), // dashes, quotes, bullet, ellipsis
        (0x2030, 0x203A), // per mille, primes, angle quotes
        (0x20AC, 0x20AC), // euro
        (0x2122, 0x2122), // trade mark
        (0x2190, 0x2193), // arrows
        (0x2605, 0x2606), // stars
        (0x2713, 0x2717), // check and cross marks
    ];

    public static int[] All { get; } = Ranges.SelectMany(r => Enumerable.Range(r.First, r.Last - r.First + 1)).ToArray();

    /// <summary>Code points of <paramref name="text"/> that the loaded set lacks.</summary>
    public static IEnumerable<int> Missing(string text, IReadOnlySet<int> loaded)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (!loaded.Contains(rune.Value) && rune.Value >= 0x20)
            {
                yield return rune.Value;
            }
        }
    }
}
