using Dicewyn.Tests.Harness;

namespace Dicewyn.Tests.Window;

/// <summary>One program runner (and so at most one Xvfb) for all window tests of a class.</summary>
public sealed class WindowFixture : IDisposable
{
    public DesktopProgram Program { get; } = new();

    public void Dispose() => Program.Dispose();
}
