/*
 * Holds the animators that Play has entered, moves each on by the frame's delta time and
 * afterwards drops those that stopped or were destroyed. NextDue gives the earliest game time at
 * which one of them has an event or end, or infinity.
 */
namespace Dicewyn.Engine.Animation;

/// <summary>Advances a world's playing animators once per frame.</summary>
internal sealed class AnimatorRunner(World world)
{
    private readonly List<Animator> playing = [];

    public void Add(Animator animator)
    {
        if (!animator.queued)
        {
            animator.queued = true;
            playing.Add(animator);
        }
    }

    public double NextDue()
    {
        var best = double.PositiveInfinity;
        var now = world.FrameTime.time;
        foreach (var animator in playing)
        {
            best = Math.Min(best, animator.NextDue(now));
        }
        return best;
    }

    public void Advance()
    {
        if (playing.Count == 0)
        {
            return;
        }
        var dt = world.FrameTime.deltaTime;
        // Animators added by an event during the loop wait until the next frame.
        var count = playing.Count;
        for (var i = 0; i < count && i < playing.Count; i++)
        {
            playing[i].Advance(dt);
        }
        playing.RemoveAll(static a =>
        {
            var done = !a.playing || a.IsDestroyed;
            if (done)
            {
                // Lets a later Play enter the animator again.
                a.queued = false;
            }
            return done;
        });
    }
}
