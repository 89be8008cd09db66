/*
 * Checks how the headless host moves its clock and how animations follow it. While a behaviour has
 * an Update, time advances in short capped frames; with nothing to do per frame it jumps to the
 * next thing due. TurnClock measures the frames it sees, while DiceController receives the end
 * event that the Animator calls by name on the same object.
 */
using Dicewyn.Engine.Animation;
using Dicewyn.Engine.Hosting;
using Xunit;

namespace Dicewyn.Engine.Tests;

public sealed class HeadlessClockTests
{
    private sealed class TurnClock : Behaviour
    {
        public float Fill { get; private set; } = 1f;

        public float LongestFrame { get; private set; }

        public double? RanOutAt { get; private set; }

        protected override void Update()
        {
            LongestFrame = Math.Max(LongestFrame, Time.deltaTime);
            // Only the first moment at or below zero is kept; later frames still count towards
            // LongestFrame.
            if (RanOutAt is null)
            {
                // A full clock lasts 20 seconds: a frame of 0.1 seconds takes 0.005 off, so 200
                // such frames empty it.
                Fill -= Time.deltaTime / 20f;
                if (Fill <= 0f)
                {
                    RanOutAt = Time.timeAsDouble;
                }
            }
        }
    }

    private sealed class DiceController : Behaviour
    {
        public bool Finished { get; private set; }

        public void FinishAnim() => Finished = true;
    }

    [Fact]
    public void PerFrameLogicSeesCappedFramesAndATwentySecondClockRunsOutOnTime()
    {
        using var host = new HeadlessHost();
        var clock = new GameObject("Timer").AddComponent<TurnClock>();
        host.RunFor(30);
        Assert.True(clock.LongestFrame <= 0.1f + 1e-6f);
        // The clock can only run out at the end of a frame, and float rounding may cost one frame
        // more, so the upper limit is 20 plus one 0.1 second frame and a small margin.
        Assert.InRange(clock.RanOutAt!.Value, 19.99, 20.11);
    }

    [Fact]
    public void WithNothingPerFrameTheClockJumpsStraightToWhatIsDue()
    {
        using var host = new HeadlessHost(options: new HeadlessOptions { MaxFrameTime = 1000 });
        var dice = new GameObject("Dice").AddComponent<DiceController>();
        dice.Invoke("Roll", () => { }, 250f);
        var before = host.Frames;
        host.RunFor(300);
        // In frames of 0.1 seconds the 300 seconds would take 3000. Here the host needs little
        // more than a stop at 250 for the call and one at 300 for the end.
        Assert.InRange(host.Frames - before, 1, 4);
    }

    [Fact]
    public void AnimatorPlaysAStateByNameAndCallsItsEndEvent()
    {
        using var host = new HeadlessHost();
        var dice = new GameObject("DiceAnim");
        var controller = dice.AddComponent<DiceController>();
        var animator = dice.AddComponent<Animator>();
        var face = dice.AddComponent<Dicewyn.Engine.UI.Image>();
        var clip = new AnimationClip(0.6f)
            .SpriteKeys(null, (0f, "dice:roll1"), (0.3f, "dice:roll2"))
            .Keys(null, AnimatedProperty.Rotation, (0f, 0f), (0.6f, 360f))
            .Event(0.6f, "FinishAnim");
        animator.AddState("RollDiceAnimation", clip);
        var finished = new List<string>();
        animator.StateFinished += finished.Add;

        animator.Play("RollDiceAnimation");
        // 0.35 seconds lies past the second sprite key at 0.3 but before the event at 0.6.
        host.RunFor(0.35);
        Assert.Equal("dice:roll2", face.sprite);
        Assert.False(controller.Finished);
        // This brings the total to 0.65 seconds, just past the clip's end.
        host.RunFor(0.3);

        Assert.True(controller.Finished);
        Assert.Equal(["RollDiceAnimation"], finished);
        // The last key's value stays in place: the rotation is neither wrapped nor reset to 0 when
        // the clip ends.
        Assert.Equal(360f, dice.transform.localRotation, 3);
        Assert.False(animator.isPlaying);
        Assert.Throws<ArgumentException>(() => animator.Play("Missing"));
    }
}
