namespace Dicewyn.Tests.Art.ColourVision;

/// <summary>
/// The three common kinds of colour blindness as Machado, Oliveira and Fernandes (2009) simulate
/// them at full severity: a 3 × 3 matrix applied to linear RGB.
/// </summary>
public sealed record ColourDeficiency(string Name, double[,] Matrix)
{
    public static ColourDeficiency None { get; } = new("normal vision", new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } });

    public static ColourDeficiency Protanopia { get; } = new("protanopia", new[,]
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    });

    public static ColourDeficiency Deuteranopia { get; } = new("deuteranopia", new[,]
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    });

    public static ColourDeficiency Tritanopia { get; } = new("tritanopia", new[,]
    {
        { 1.255528, -0.076749, -0.178779 },
        { -0.078411, 0.930809, 0.147602 },
        { 0.004733, 0.691367, 0.303900 },
    });

    /// <summary>The L*a*b* of an sRGB colour (channels 0 to 1) as this vision sees it; results outside the gamut are clipped.</summary>
    public (double L, double A, double B) Seen(double r, double g, double b)
    {
        double[] linear = [Cielab.Linear(r), Cielab.Linear(g), Cielab.Linear(b)];
        var seen = new double[3];
        for (var row = 0; row < 3; row++)
        {
            var sum = 0.0;
            for (var col = 0; col < 3; col++)
            {
                sum += Matrix[row, col] * linear[col];
            }
            seen[row] = Math.Clamp(sum, 0, 1);
        }
        return Cielab.FromLinear(seen[0], seen[1], seen[2]);
    }

    public override string ToString() => Name;
}
