using System.Globalization;

namespace Dicewyn.Game.Menu;

/// <summary>The wheel's arithmetic: the weighted pick, the landing angles and the countdown text.</summary>
public static class FortuneWheelDraw
{
    /// <summary>Five full turns before the wheel lands.</summary>
    public const int ExtraTurnDegrees = 1800;

    public static int TotalWeight(IReadOnlyList<int> weights)
    {
        ArgumentNullException.ThrowIfNull(weights);
        var total = 0;
        foreach (var weight in weights)
        {
            total = checked(total + Math.Max(0, weight));
        }
        return total;
    }

    /// <summary>A weighted draw through <paramref name="range"/> (minimum included, maximum excluded).</summary>
    public static int Draw(IReadOnlyList<int> weights, Func<int, int, int> range)
    {
        ArgumentNullException.ThrowIfNull(range);
        var total = TotalWeight(weights);
        return Pick(weights, total <= 1 ? 1 : range(1, total + 1));
    }

    /// <summary>
    /// The 0-based sector whose running weight first reaches <paramref name="r"/>, drawn from 1 to
    /// the total weight, both included, so that every sector wins with exactly its weight's share.
    /// </summary>
    public static int Pick(IReadOnlyList<int> weights, int r)
    {
        ArgumentNullException.ThrowIfNull(weights);
        var sum = 0;
        for (var i = 0; i < weights.Count; i++)
        {
            sum += Math.Max(0, weights[i]);
            if (sum >= r)
            {
                return i;
            }
        }
        return 0;
    }

    /// <summary>The rotation that brings the 0-based sector under the pointer: 360 div n for each sector.</summary>
    public static int LandingAngle(int sector, int count) => 360 / Math.Max(1, count) * (sector + 1);

    /// <summary>The ease-in-out curve with zero speed and acceleration at both ends.</summary>
    public static float Ease(float t) => t * t * t * (t * (6f * t - 15f) + 10f);

    /// <summary>Hours, minutes and seconds; a wait of a day or more leads with the days.</summary>
    public static string Countdown(TimeSpan remaining)
    {
        if (remaining < TimeSpan.Zero)
        {
            remaining = TimeSpan.Zero;
        }
        var clock = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", remaining.Hours, remaining.Minutes, remaining.Seconds);
        return remaining.Days > 0 ? remaining.Days.ToString(CultureInfo.InvariantCulture) + "d " + clock : clock;
    }
}
