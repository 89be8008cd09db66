namespace Dicewyn.Bench.Harness;

/// <summary>
/// One benchmark, found by its <see cref="Name"/>. Any non-abstract class implementing this with a public
/// parameterless constructor is registered; its last printed line carries its figures.
/// </summary>
public interface IBenchScenario
{
    string Name { get; }

    string Description { get; }

    /// <summary>False for scenarios that start what they measure themselves; the harness then starts no game server.</summary>
    bool NeedsServer => true;

    /// <summary>Runs against the server of <paramref name="context"/>; returns the exit code.</summary>
    Task<int> RunAsync(BenchContext context);
}
