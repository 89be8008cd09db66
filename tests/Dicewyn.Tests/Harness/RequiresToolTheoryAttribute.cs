using Dicewyn.Launch;
using Xunit;

namespace Dicewyn.Tests.Harness;

/// <summary>A theory that needs an installed program: skipped without it, except in CI where it must run.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RequiresToolTheoryAttribute : TheoryAttribute
{
    public RequiresToolTheoryAttribute(string tool)
    {
        if (ExternalTool.Find(tool) is null && !ExternalTool.InCi)
        {
            Skip = $"{tool} is not installed";
        }
    }
}
