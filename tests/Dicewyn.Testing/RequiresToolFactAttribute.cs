using Dicewyn.Launch;
using Xunit;

namespace Dicewyn.Testing;

/// <summary>
/// A fact that needs an installed program. Without it the test is skipped with the reason,
/// except in CI, where it runs and fails so that nothing is silently left out.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RequiresToolFactAttribute : FactAttribute
{
    /// <param name="tool">Program name, looked up on PATH (and PostgreSQL's folders for its tools).</param>
    public RequiresToolFactAttribute(string tool)
    {
        var found = ExternalTool.Find(tool) ?? ExternalTool.FindPostgres(tool);
        if (found is null && !ExternalTool.InCi)
        {
            Skip = $"{tool} is not installed";
        }
    }
}
