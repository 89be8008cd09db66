/*
 * Pins down when tweens update, complete or stay silent, on a headless host whose clock RunFor
 * advances. Callbacks write into captured locals, and the tests compare those once the run is
 * over.
 */
using System.Numerics;
using Dicewyn.Engine.Animation;
using Dicewyn.Engine.Hosting;
using Xunit;

namespace Dicewyn.Engine.Tests;

public sealed class TweenTests
{
    [Fact]
    public void TweenUpdatesEveryFrameAndCompletesExactlyAtItsEnd()
    {
        using var host = new HeadlessHost();
        var pawn = new GameObject("Pawn");
        var updates = new List<(double Time, Vector2 Value)>();
        double? completedAt = null;
        Tween.Move(pawn, Vector2.Zero, new Vector2(10f, 0f), 0.25f)
            .OnUpdate(v => updates.Add((Time.timeAsDouble, v)))
            .OnComplete(() => completedAt = Time.timeAsDouble);
        host.RunFor(1);
        // The time is read inside the callback, so a frame has to land on 0.25 s itself;
        // completing on the next 0.1 s step would give 0.3.
        Assert.Equal(0.25, completedAt!.Value, 6);
        Assert.Equal(new Vector2(10f, 0f), updates[^1].Value);
        // The headless clock caps frames at 0.1 s, so per-frame callbacks still come several times.
        Assert.Equal(3, updates.Count);
        // Updates come at 0.1, 0.2 and 0.25 s. The first is 0.1 / 0.25 = 0.4 of the way, hence 4
        // out of 10.
        Assert.Equal(4f, updates[0].Value.X, 3);
    }

    [Theory]
    [InlineData(1, 0.13)]
    [InlineData(3, 0.39)]
    [InlineData(6, 0.78)]
    public void ChainedStepsWithDelaysEndAfterTheirSum(int steps, double expectedEnd)
    {
        using var host = new HeadlessHost();
        var pawn = new GameObject("Pawn");
        var position = Vector2.Zero;
        double? done = null;
        for (var i = 0; i < steps; i++)
        {
            // All steps are created up front and only their delays put them in sequence: with
            // three steps they run 0 to 0.13, 0.13 to 0.26 and 0.26 to 0.39 s.
            var tween = Tween.Move(pawn, new Vector2(i, 0f), new Vector2(i + 1, 0f), 0.13f)
                .SetDelay(i * 0.13f)
                .OnUpdate(v => position = v);
            if (i == steps - 1)
            {
                tween.OnComplete(() => done = Time.timeAsDouble);
            }
        }
        host.RunFor(2);
        Assert.Equal(expectedEnd, done!.Value, 5);
        Assert.Equal(new Vector2(steps, 0f), position);
    }

    [Fact]
    public void TweensEndingTogetherCompleteInCreationOrderAndCancelledOnesStaySilent()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        var main = new GameObject("Main");
        var partner = new GameObject("Partner");
        Tween.Move(main, Vector2.Zero, Vector2.One, 0.5f).OnComplete(() => order.Add("main"));
        Tween.Move(partner, Vector2.Zero, Vector2.One, 0.5f).OnComplete(() => order.Add("partner"));
        // Same object and duration as the first tween, so only Cancel can account for its silence.
        var cancelled = Tween.Move(main, Vector2.Zero, Vector2.One, 0.5f).OnComplete(() => order.Add("cancelled"));
        var gone = new GameObject("Gone");
        Tween.Move(gone, Vector2.Zero, Vector2.One, 0.5f).OnComplete(() => order.Add("gone"));
        cancelled.Cancel();
        // Destroying the object must silence its tween without a call to Cancel.
        EngineObject.Destroy(gone);
        host.RunFor(1);
        Assert.Equal(["main", "partner"], order);
    }

    [Fact]
    public void MoveToDrivesTheCanvasPosition()
    {
        using var host = new HeadlessHost();
        var board = new GameObject("Board");
        board.transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 600f));
        var pawn = board.AddChild("Pawn");
        var target = new Vector2(100f, 200f);
        // Unlike Move, no start value is passed. The 0.3 s run outlasts the tween, so the end
        // position is what is read.
        Tween.MoveTo(pawn.transform, target, 0.25f);
        host.RunFor(0.3);
        Assert.Equal(target.X, pawn.transform.position.X, 3);
        Assert.Equal(target.Y, pawn.transform.position.Y, 3);
    }
}
