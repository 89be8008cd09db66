/*
 * Builds and mixes colours as immutable values, so each operation returns a new one. Channels are
 * not clamped: bytes over 255, or a mix with t outside 0 to 1, can leave the range.
 */
using System.Globalization;

namespace Dicewyn.Art;

/// <summary>A straight-alpha colour with float channels from 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static Rgba Hex(string hex)
    {
        var s = hex.TrimStart('#');
        int Part(int i) => int.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // "#ffc531" gives 255, 197, 49 and full alpha; a fourth pair is read only when eight or
        // more digits are present.
        return FromBytes(Part(0), Part(2), Part(4), s.Length >= 8 ? Part(6) : 255);
    }

    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Transparent = new(0, 0, 0, 0);

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>Mixes towards another colour; t = 0 keeps this one.</summary>
    public Rgba Lerp(Rgba other, float t) =>
        new(R + (other.R - R) * t, G + (other.G - G) * t, B + (other.B - B) * t, A + (other.A - A) * t);

    /// <summary>
    /// The white takes this colour's alpha, so mixing leaves the opacity unchanged.
    /// </summary>
    public Rgba Lighter(float t) => Lerp(White.WithAlpha(A), t);

    public Rgba Darker(float t) => Lerp(Black.WithAlpha(A), t);
}
