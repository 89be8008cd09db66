/*
 * Supplies the colour arithmetic for the colour-vision tests. Encoded channels pass through
 * Linear, then FromLinear turns them into L*a*b*, and DeltaE2000 reduces two such colours to one
 * distance. The methods are pure and keep no state, and hue angles are in degrees from 0 to 360
 * until Radians converts them.
 */
namespace Dicewyn.Tests.Art.ColourVision;

/// <summary>CIE L*a*b* (D65) of sRGB colours, and the CIEDE2000 difference between two of them.</summary>
public static class Cielab
{
    public static double Linear(double encoded) => encoded <= 0.04045 ? encoded / 12.92 : Math.Pow((encoded + 0.055) / 1.055, 2.4);

    /// <summary>
    /// Inverse of Linear; the two limits correspond, as 0.04045 / 12.92 is about 0.0031308.
    /// </summary>
    public static double Encoded(double linear) => linear <= 0.0031308 ? 12.92 * linear : (1.055 * Math.Pow(linear, 1 / 2.4)) - 0.055;

    /// <summary>L*a*b* of linear sRGB channels (0 to 1).</summary>
    public static (double L, double A, double B) FromLinear(double r, double g, double b)
    {
        var x = (0.4124564 * r) + (0.3575761 * g) + (0.1804375 * b);
        var y = (0.2126729 * r) + (0.7151522 * g) + (0.0721750 * b);
        var z = (0.0193339 * r) + (0.1191920 * g) + (0.9503041 * b);
        // The straight piece avoids the cube root's steep slope near zero. Both pieces meet at the
        // limit: (8 + 16) / 116 equals its cube root, 6 / 29.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : ((24389.0 / 27 * t) + 16) / 116;
        // Dividing by the white point, which is the row sums of the matrix, gives white 1 on all
        // three axes, hence L 100 with a and b at 0.
        var fx = F(x / 0.95047);
        var fy = F(y);
        var fz = F(z / 1.08883);
        return ((116 * fy) - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>CIEDE2000 (Sharma, Wu and Dalal 2005), with kL = kC = kH = 1.</summary>
    public static double DeltaE2000((double L, double A, double B) first, (double L, double A, double B) second)
    {
        var (l1, a1, b1) = first;
        var (l2, a2, b2) = second;
        var meanC = (Math.Sqrt((a1 * a1) + (b1 * b1)) + Math.Sqrt((a2 * a2) + (b2 * b2))) / 2;
        // Stretches a for greyish colours: g nears 0.5 at zero chroma and 0 at high chroma.
        var g = 0.5 * (1 - Math.Sqrt(Pow7(meanC) / (Pow7(meanC) + Pow7(25))));
        var a1p = (1 + g) * a1;
        var a2p = (1 + g) * a2;
        var c1p = Math.Sqrt((a1p * a1p) + (b1 * b1));
        var c2p = Math.Sqrt((a2p * a2p) + (b2 * b2));
        var h1p = Hue(b1, a1p);
        var h2p = Hue(b2, a2p);

        var deltaL = l2 - l1;
        var deltaC = c2p - c1p;
        var deltah = c1p * c2p == 0 ? 0 : h2p - h1p;
        // Takes the short way round the circle: from 350 to 10 the raw -340 becomes 20.
        deltah = deltah > 180 ? deltah - 360 : deltah < -180 ? deltah + 360 : deltah;
        var deltaH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Radians(deltah / 2));

        var meanL = (l1 + l2) / 2;
        var meanCp = (c1p + c2p) / 2;
        // A grey has hue 0, so the sum is simply the other colour's hue. Otherwise hues over 180
        // apart are averaged across zero: 350 and 10 give 0, not 180.
        var meanH = c1p * c2p == 0 ? h1p + h2p
            : Math.Abs(h1p - h2p) <= 180 ? (h1p + h2p) / 2
            : h1p + h2p < 360 ? (h1p + h2p + 360) / 2
            : (h1p + h2p - 360) / 2;
        var t = 1 - (0.17 * Math.Cos(Radians(meanH - 30))) + (0.24 * Math.Cos(Radians(2 * meanH)))
            + (0.32 * Math.Cos(Radians((3 * meanH) + 6))) - (0.20 * Math.Cos(Radians((4 * meanH) - 63)));
        var deltaTheta = 30 * Math.Exp(-Math.Pow((meanH - 275) / 25, 2));
        var rc = 2 * Math.Sqrt(Pow7(meanCp) / (Pow7(meanCp) + Pow7(25)));
        var sl = 1 + (0.015 * Math.Pow(meanL - 50, 2) / Math.Sqrt(20 + Math.Pow(meanL - 50, 2)));
        var sc = 1 + (0.045 * meanCp);
        var sh = 1 + (0.015 * meanCp * t);
        // Couples chroma and hue differences, mainly for mean hues near 275, where deltaTheta
        // peaks at 30.
        var rt = -Math.Sin(Radians(2 * deltaTheta)) * rc;
        var l = deltaL / sl;
        var c = deltaC / sc;
        var h = deltaH / sh;
        return Math.Sqrt((l * l) + (c * c) + (h * h) + (rt * c * h));
    }

    private static double Hue(double b, double a)
    {
        if (a == 0 && b == 0)
        {
            return 0;
        }
        var degrees = Math.Atan2(b, a) * 180 / Math.PI;
        // Atan2 yields -180 to 180, so -90 becomes 270.
        return degrees < 0 ? degrees + 360 : degrees;
    }

    private static double Radians(double degrees) => degrees * Math.PI / 180;

    private static double Pow7(double v) => Math.Pow(v, 7);
}
