using System.Globalization;
using Dicewyn.Bench.Baseline;

namespace Dicewyn.Bench.Harness;

/// <summary>The server a scenario runs against, the bare baseline beside it and the options given on the command line.</summary>
public sealed record BenchContext(Uri Server, IReadOnlyDictionary<string, string> Options, BaselineHost Baseline, CancellationToken Cancel)
{
    /// <summary>The server process the harness started (null for one given with --server), whose output a scenario may read.</summary>
    public Dicewyn.Launch.LaunchedProcess? ServerProcess { get; init; }

    public double Number(string name, double fallback) =>
        Options.TryGetValue(name, out var text) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : fallback;

    public string Text(string name, string fallback) => Options.TryGetValue(name, out var text) ? text : fallback;
}
