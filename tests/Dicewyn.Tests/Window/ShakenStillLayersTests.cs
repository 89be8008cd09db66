/*
 * Checks the areas that must be painted afresh when the still layers are copied at an offset, as
 * when the view shakes. The copy and the uncovered edges together must cover the screen exactly
 * once.
 */
using System.Numerics;
using Dicewyn.Window;
using Xunit;

namespace Dicewyn.Tests.Window;

public sealed class ShakenStillLayersTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(6, -1)]
    [InlineData(-5, 2)]
    [InlineData(-3, -3)]
    [InlineData(4, 0)]
    [InlineData(2000, 0)]
    public void The_edges_a_moved_copy_uncovers_and_the_copy_tile_the_screen_once(int dx, int dy)
    {
        var screen = new ScreenArea(0, 0, 1280, 720);
        var edges = StillLayerCache.Uncovered(screen, new Vector2(dx, dy)).ToList();
        // For (6, -1) the copy keeps 1274 x 719 pixels, so the edges must make up the other 5594.
        // For (2000, 0) it is empty and the edges must cover the whole screen.
        var copy = new ScreenArea(dx, dy, 1280, 720).Intersect(screen);

        // Every pixel lies in exactly one of them: none left as the last frame had it, none painted twice.
        List<ScreenArea> parts = [copy, .. edges];
        Assert.Equal(screen.Pixels, parts.Sum(p => p.Pixels));
        for (var i = 0; i < parts.Count; i++)
        {
            Assert.True(parts[i].Intersect(screen) == parts[i] || parts[i].IsEmpty, $"{parts[i]} reaches off the screen");
            for (var j = i + 1; j < parts.Count; j++)
            {
                Assert.False(parts[i].Overlaps(parts[j]), $"{parts[i]} and {parts[j]} overlap");
            }
        }
        // A move along one axis, such as (4, 0), must not yield an empty strip for the other.
        Assert.All(edges, e => Assert.False(e.IsEmpty));
    }
}
