namespace Dicewyn.Bench.Harness;

/// <summary>
/// Pearson's chi-square test of counts against equal expected shares, and its p-value: the upper
/// regularized incomplete gamma function Q(df / 2, x / 2), by its series below a + 1 and its continued
/// fraction above.
/// </summary>
public static class ChiSquare
{
    /// <summary>The statistic of <paramref name="counts"/> against an equal share for every cell.</summary>
    public static double Statistic(IReadOnlyList<long> counts)
    {
        ArgumentNullException.ThrowIfNull(counts);
        var total = counts.Sum();
        var expected = (double)total / counts.Count;
        return expected == 0 ? 0 : counts.Sum(c => (c - expected) * (c - expected) / expected);
    }

    /// <summary>The chance of a statistic at least <paramref name="x"/> with <paramref name="degrees"/> degrees of freedom.</summary>
    public static double PValue(double x, int degrees)
    {
        if (x <= 0)
        {
            return 1;
        }

        var a = degrees / 2.0;
        var z = x / 2.0;
        return z < a + 1 ? 1 - LowerSeries(a, z) : UpperFraction(a, z);
    }

    private const int Steps = 1000;
    private const double Tiny = 1e-300;
    private const double Precision = 1e-15;

    // P(a, z) = z^a e^-z / Gamma(a + 1) * sum z^n / ((a + 1)...(a + n)).
    private static double LowerSeries(double a, double z)
    {
        var term = 1 / a;
        var sum = term;
        for (var n = 1; n < Steps; n++)
        {
            term *= z / (a + n);
            sum += term;
            if (Math.Abs(term) < Math.Abs(sum) * Precision)
            {
                break;
            }
        }

        return sum * Math.Exp((a * Math.Log(z)) - z - LogGamma(a));
    }

    // Q(a, z) by its continued fraction, evaluated with the modified Lentz method.
    private static double UpperFraction(double a, double z)
    {
        var b = z + 1 - a;
        var c = 1 / Tiny;
        var d = 1 / b;
        var h = d;
        for (var n = 1; n < Steps; n++)
        {
            var an = -n * (n - a);
            b += 2;
            d = (an * d) + b;
            d = Math.Abs(d) < Tiny ? Tiny : d;
            c = b + (an / c);
            c = Math.Abs(c) < Tiny ? Tiny : c;
            d = 1 / d;
            var step = d * c;
            h *= step;
            if (Math.Abs(step - 1) < Precision)
            {
                break;
            }
        }

        return Math.Exp((a * Math.Log(z)) - z - LogGamma(a)) * h;
    }

    // Lanczos' approximation (g = 7, nine terms), good to about 15 digits for a > 0.
    private static readonly double[] Lanczos =
    [
        0.99999999999980993, 676.5203681218851, -1259.1392167224028, 771.32342877765313, -176.61502916214059,
        12.507343278686905, -0.13857109526572012, 9.9843695780195716e-6, 1.5056327351493116e-7,
    ];

    private static double LogGamma(double a)
    {
        var x = a - 1;
        var sum = Lanczos[0];
        for (var i = 1; i < Lanczos.Length; i++)
        {
            sum += Lanczos[i] / (x + i);
        }

        var t = x + 7.5;
        return (0.5 * Math.Log(2 * Math.PI)) + ((x + 0.5) * Math.Log(t)) - t + Math.Log(sum);
    }
}
