using Xunit;

namespace Dicewyn.Tests.Window;

/// <summary>
/// Short window runs take turns: each window rasterises in software under Xvfb with most of the
/// machine's cores, and several at once make their fixed waits (the splash's 6 s) miss.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowRunsCollection
{
    public const string Name = "Window runs";
}
