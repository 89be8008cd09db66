/*
 * Each Advance call moves the active tweens to the world's current frame time in two passes. The
 * first sends every running tween its value and marks those that reached their end; the second
 * raises completions in end-time order, after finished tweens have left the active list.
 * Exceptions from either callback are reported to the world, so one failing tween does not stop
 * the others. NextDue reads the same clock and tolerance to tell when a tween next starts or ends.
 */
namespace Dicewyn.Engine.Animation;

/// <summary>Advances a world's tweens once per frame.</summary>
internal sealed class TweenRunner(World world)
{
    private const double Epsilon = 1e-7;
    private readonly List<Tween> active = [];
    private readonly List<Tween> completed = [];
    private long sequence;

    public int Count => active.Count;

    public long NextSequence() => ++sequence;

    public void Add(Tween tween) => active.Add(tween);

    public void CancelAll(GameObject owner)
    {
        foreach (var tween in active)
        {
            if (ReferenceEquals(tween.Owner, owner))
            {
                tween.Cancel();
            }
        }
    }

    public bool IsTweening(GameObject owner)
    {
        foreach (var tween in active)
        {
            if (!tween.IsDone && ReferenceEquals(tween.Owner, owner))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Game time of the next tween start or end, or infinity.</summary>
    public double NextDue()
    {
        var now = world.FrameTime.time;
        var best = double.PositiveInfinity;
        foreach (var tween in active)
        {
            if (tween.IsDone)
            {
                continue;
            }
            var start = tween.StartTime;
            // A tween not yet started is due at its start, a running one at its end: with start 2
            // and end 5, the result is 2 at time 1 and 5 at time 3.
            var due = now + Epsilon < start ? start : tween.EndTime;
            if (due < best)
            {
                best = due;
            }
        }
        return best;
    }

    public void Advance()
    {
        if (active.Count == 0)
        {
            return;
        }
        var now = world.FrameTime.time;
        // The count is taken once, so a tween added by an update callback waits for the next call.
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = active[i];
            if (tween.IsDone)
            {
                continue;
            }
            if (tween.Owner is { IsDestroyed: true })
            {
                tween.Cancel();
                continue;
            }
            if (now + Epsilon < tween.StartTime)
            {
                continue;
            }
            // The last update sends To itself, so the final value does not depend on where the
            // frame time landed.
            var finished = now + Epsilon >= tween.EndTime;
            try
            {
                tween.RaiseUpdate(finished ? tween.To : tween.ValueAt(now));
            }
            catch (Exception e)
            {
                world.ReportException(e, tween.Owner?.transform, "tween update");
            }
            // An update callback may already have ended this tween; it then gets no completion. A
            // callback that threw still completes.
            if (finished && !tween.IsDone)
            {
                tween.IsDone = true;
                completed.Add(tween);
            }
        }
        // Removal comes before the completions, so their callbacks can add tweens and no longer
        // find the finished ones here.
        active.RemoveAll(static t => t.IsDone);
        if (completed.Count == 0)
        {
            return;
        }
        // List.Sort is unstable, so Sequence settles equal end times.
        completed.Sort(static (a, b) =>
        {
            var byEnd = a.EndTime.CompareTo(b.EndTime);
            return byEnd != 0 ? byEnd : a.Sequence.CompareTo(b.Sequence);
        });
        foreach (var tween in completed)
        {
            // An earlier completion in this loop may have cancelled this tween or destroyed its
            // owner.
            if (tween.IsCancelled || tween.Owner is { IsDestroyed: true })
            {
                continue;
            }
            try
            {
                tween.RaiseComplete();
            }
            catch (Exception e)
            {
                world.ReportException(e, tween.Owner?.transform, "tween completion");
            }
        }
        completed.Clear();
    }
}
