using Xunit;

namespace Dicewyn.EndToEnd.Tests.Window;

/// <summary>
/// Runs of two desktop copies take turns: each window rasterises in software under Xvfb, and two such
/// pairs at once leave the second copy too slow to reach the first one's server in time.
/// </summary>
[CollectionDefinition(Name)]
public sealed class DesktopCopiesCollection
{
    public const string Name = "Desktop copies";
}
