/*
 * Finds the scenarios by reflection, so a new one needs no entry here.
 */
namespace Dicewyn.Bench.Harness;

/// <summary>Every scenario in this program, by name.</summary>
public static class ScenarioRegistry
{
    /// <summary>
    /// Built once, on first use; two scenarios with the same Name make ToDictionary throw, and then
    /// no scenario can run.
    /// </summary>
    public static IReadOnlyDictionary<string, IBenchScenario> All { get; } = typeof(ScenarioRegistry).Assembly.GetTypes()
        .Where(t => typeof(IBenchScenario).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) is not null)
        .Select(t => (IBenchScenario)Activator.CreateInstance(t)!)
        .ToDictionary(s => s.Name, StringComparer.Ordinal);
}
