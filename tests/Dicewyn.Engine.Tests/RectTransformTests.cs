/*
 * Checks the numbers that anchored layout gives at several window sizes, and how positions and hit
 * tests pass through a turned and scaled parent. Coordinates are canvas units with y growing
 * downwards.
 */
using System.Numerics;
using Dicewyn.Engine.Hosting;
using Xunit;

namespace Dicewyn.Engine.Tests;

public sealed class RectTransformTests
{
    /// <summary>
    /// The canvas is the window divided by the smaller of width / 1280 and height / 720. For 1024
    /// by 768 that is 0.8, giving 1280 by 960; for 2560 by 1080 it is 1.5, giving 1706.667 by 720.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f, 1280f, 720f)]
    [InlineData(1920f, 1080f, 1280f, 720f)]
    [InlineData(1024f, 768f, 1280f, 960f)]
    [InlineData(2560f, 1080f, 1706.667f, 720f)]
    public void AnchoredLayoutsHoldAtAnyWindowSize(float width, float height, float canvasWidth, float canvasHeight)
    {
        using var host = new HeadlessHost(new WorldOptions { PixelSize = new Vector2(width, height) });
        Assert.Equal(canvasWidth, Screen.canvasSize.X, 2);
        Assert.Equal(canvasHeight, Screen.canvasSize.Y, 2);
        var canvas = new GameObject("Canvas");
        canvas.transform.Stretch();
        var close = canvas.AddChild("Close");
        // Anchored to the top right corner, so its right edge stays 20 units from the canvas edge:
        // on a canvas 1280 wide its left edge is at 1280 - 20 - 60 = 1200.
        close.transform.Place(new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(60f, 40f));
        var board = canvas.AddChild("Board");
        board.transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 700f));

        var closeRect = close.transform.GetWorldRect();
        Assert.Equal(canvasWidth - 20f - 60f, closeRect.x, 2);
        Assert.Equal(20f, closeRect.y, 2);
        var boardRect = board.transform.GetWorldRect();
        Assert.Equal(new Vector2(canvasWidth / 2f, canvasHeight / 2f).X, boardRect.center.X, 2);
        Assert.Equal(700f, boardRect.height, 2);
    }

    [Fact]
    public void PositionsAndHitsFollowParentsRotationAndScale()
    {
        using var host = new HeadlessHost();
        var board = new GameObject("Board");
        // Centred on the default canvas, so at (640, 360).
        board.transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        board.transform.localRotation = 90f;
        board.transform.localScale = new Vector2(2f, 2f);
        var cell = board.AddChild("Cell");
        cell.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(50f, 0f), new Vector2(20f, 20f));

        // 50 units right of the centre, doubled and turned a quarter clockwise, is 100 units below it.
        var expected = new Vector2(640f, 460f);
        Assert.Equal(expected.X, cell.transform.position.X, 3);
        Assert.Equal(expected.Y, cell.transform.position.Y, 3);
        // The parent's scale makes the cell 40 units wide on the canvas, 20 to each side: 15 off
        // the centre is a hit, 25 is not.
        Assert.True(cell.transform.ContainsCanvasPoint(expected + new Vector2(15f, 15f)));
        Assert.False(cell.transform.ContainsCanvasPoint(expected + new Vector2(25f, 0f)));

        var pawn = new GameObject("Pawn");
        pawn.SetParent(board, worldPositionStays: false);
        // Works backwards through the parent: (0, 100) from the board's centre, turned back a
        // quarter and halved, is (50, 0).
        pawn.transform.position = expected;
        Assert.Equal(50f, pawn.transform.localPosition.X, 3);
        Assert.Equal(0f, pawn.transform.localPosition.Y, 3);
        // Leaving the board drops its rotation and scale, so the local values must be rewritten to
        // hold the pawn in place.
        pawn.SetParent(null, worldPositionStays: true);
        Assert.Equal(expected.X, pawn.transform.position.X, 3);
        Assert.Equal(expected.Y, pawn.transform.position.Y, 3);
    }
}
