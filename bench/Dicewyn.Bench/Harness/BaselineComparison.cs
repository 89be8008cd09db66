using System.Globalization;

namespace Dicewyn.Bench.Harness;

/// <summary>The fields every latency scenario's last line ends with: the bare baseline's p99 from the same run, the ratio, and the late count.</summary>
public static class BaselineComparison
{
    public static string Fields(LatencyRecorder measured, LatencyRecorder baseline, long late)
    {
        var p99 = measured.PercentileMs(0.99);
        var floor = baseline.PercentileMs(0.99);
        return string.Create(CultureInfo.InvariantCulture, $"baseline_p99_ms={floor:0.000} ratio_p99={p99 / floor:0.00} late={late}");
    }

    public static void PrintBaseline(string label, LatencyRecorder baseline, long late, double perSecond) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label} baseline: per_s={perSecond:0} p50_ms={baseline.PercentileMs(0.5):0.000} p99_ms={baseline.PercentileMs(0.99):0.000} late={late}"));
}
