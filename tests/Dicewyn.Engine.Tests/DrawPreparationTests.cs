/*
 * Checks when BeforeDraw runs, the hook for work that only shapes the picture. With PrepareDrawing
 * on, each host step runs it after Update; with it off, steps skip it and BuildDrawList runs it
 * instead. A Painter behaviour writes both calls into its Journal, and the tests compare that list
 * for order and count.
 */
using Dicewyn.Engine.Drawing;
using Dicewyn.Engine.Hosting;
using Xunit;

namespace Dicewyn.Engine.Tests;

public sealed class DrawPreparationTests
{
    [Theory]
    [InlineData(true, new[] { "Update", "BeforeDraw", "Update", "BeforeDraw" })]
    [InlineData(false, new[] { "Update", "Update" })]
    public void WhatOnlyShapesThePictureRunsAfterEachFrameOnlyWhereFramesAreDrawn(bool prepareDrawing, string[] expected)
    {
        using var host = new HeadlessHost(options: new HeadlessOptions { PrepareDrawing = prepareDrawing });
        var painter = new GameObject("Painter").AddComponent<Painter>();

        host.Step();
        host.Step();

        Assert.Equal(expected, painter.Journal);
        Assert.Equal(prepareDrawing, host.World.IsDrawn);
    }

    [Fact]
    public void DrawingPreparesTheFrameOnlyForActiveEnabledBehaviours()
    {
        using var host = new HeadlessHost(options: new HeadlessOptions { PrepareDrawing = false });
        var shown = new GameObject("Shown").AddComponent<Painter>();
        var hidden = new GameObject("Hidden").AddComponent<Painter>();
        var disabled = new GameObject("Disabled").AddComponent<Painter>();
        // One step while all three are active gives each its Update entry, so the journals below
        // differ only in BeforeDraw.
        host.Step();
        hidden.gameObject.SetActive(false);
        disabled.enabled = false;

        // The host does not prepare frames here, so any BeforeDraw entry comes from this call.
        host.World.BuildDrawList(new DrawList());

        Assert.Equal(["Update", "BeforeDraw"], shown.Journal);
        Assert.Equal(["Update"], hidden.Journal);
        Assert.Equal(["Update"], disabled.Journal);
    }

    [Fact]
    public void ABehaviourThatCameBackOftenInARunThatNeverDrewIsPreparedOncePerDrawnFrame()
    {
        using var host = new HeadlessHost(options: new HeadlessOptions { PrepareDrawing = false });
        var painter = new GameObject("Painter").AddComponent<Painter>();
        host.Step();
        // Each round takes the painter out of the world's active behaviours and brings it back. A
        // place left behind by each round would show up as many extra BeforeDraw entries in the
        // single draw below.
        for (var i = 0; i < 1000; i++)
        {
            painter.gameObject.SetActive(false);
            painter.gameObject.SetActive(true);
            host.Step();
        }

        host.World.BuildDrawList(new DrawList());

        // Its old places were dropped while nothing drew; it keeps one.
        Assert.Equal(1, painter.Journal.Count(e => e == "BeforeDraw"));
    }

    private sealed class Painter : Behaviour
    {
        public List<string> Journal { get; } = [];

        protected override void Update()
        {
            // Only the first two updates are noted, which keeps the journal short over the 1000
            // steps. BeforeDraw is not capped, since its count is what gets tested.
            if (Journal.Count(e => e == "Update") < 2)
            {
                Journal.Add("Update");
            }
        }

        protected override void BeforeDraw() => Journal.Add("BeforeDraw");
    }
}
