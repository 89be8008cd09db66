using System.Globalization;

namespace Dicewyn.Bench.Harness;

/// <summary>Whether a run did what it was asked; a run that fell short says why and its scenario exits 1.</summary>
public static class AsAsked
{
    // Answers per second over the run's window may fall this far below the rate asked (start and drain).
    private const double Shortfall = 0.95;

    public static bool Check(string label, double askedPerSecond, double achievedPerSecond, long unanswered, long failed)
    {
        var reasons = new List<string>();
        if (achievedPerSecond < Shortfall * askedPerSecond)
        {
            reasons.Add(string.Create(CultureInfo.InvariantCulture, $"{achievedPerSecond:0}/s of the {askedPerSecond:0}/s asked"));
        }

        if (unanswered > 0)
        {
            reasons.Add(string.Create(CultureInfo.InvariantCulture, $"{unanswered} not answered"));
        }

        if (failed > 0)
        {
            reasons.Add(string.Create(CultureInfo.InvariantCulture, $"{failed} failed"));
        }

        if (reasons.Count > 0)
        {
            Console.WriteLine($"{label}: did not run as asked: {string.Join(", ", reasons)}");
        }

        return reasons.Count == 0;
    }
}
