/*
 * Advances a world's routines and delayed calls in separate passes for due timers, next-frame
 * waits, polled conditions and the end of a frame. Resume is the common path: it steps a routine
 * until it yields, files the wait in the matching queue or list, and a later pass calls Resume
 * again. Waits are not removed when a routine stops; each carries the routine's version, and a
 * mismatch marks it stale. The passes read the world's frame time, so it must be advanced before
 * they run.
 */
using System.Collections;

namespace Dicewyn.Engine.Routines;

/// <summary>
/// Runs a world's routines and delayed calls. Timed waits sit in priority queues ordered by due
/// time and then by scheduling order, so a frame touches only what is due.
/// </summary>
internal sealed class Scheduler(World world)
{
    /// <summary>
    /// An entry due up to this far past now still counts as due, so rounding in summed times does
    /// not cost it a frame.
    /// </summary>
    private const double Epsilon = 1e-7;

    private readonly PriorityQueue<TimerEntry, TimerKey> scaled = new();
    private readonly PriorityQueue<TimerEntry, TimerKey> real = new();
    private readonly List<FrameWait> nextFrame = [];
    private readonly List<FrameWait> nextFrameCarry = [];
    private readonly List<FrameWait> running = [];
    private List<FrameWait> endOfFrame = [];
    private List<FrameWait> endOfFrameRunning = [];
    private readonly List<PollWait> polling = [];
    /// <summary>
    /// Shared by both timer queues; it breaks ties between equal due times and tells which entries
    /// existed when RunDue began.
    /// </summary>
    private long sequence;

    /// <summary>Routines and calls waiting in any way.</summary>
    public int PendingCount => scaled.Count + real.Count + nextFrame.Count + endOfFrame.Count + polling.Count;

    /// <summary>
    /// Loops until the routine registers a wait, joins another routine's waiters or ends, so
    /// entering a nested enumerator and returning to its parent costs no frame.
    /// </summary>
    public void Resume(Coroutine c)
    {
        var frame = world.FrameTime.frameCount;
        while (true)
        {
            if (c.IsFinished)
            {
                return;
            }
            var owner = c.Owner;
            if (owner.IsDestroyed)
            {
                // Stopping, rather than just returning, also wakes the routines that wait on this
                // one.
                c.Stop();
                return;
            }
            var top = c.Top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                world.ReportException(e, owner, "routine");
                // A failure in a nested enumerator ends the whole routine: the enumerators below
                // it are not resumed, but waiters are.
                c.Stop();
                return;
            }
            // The step itself may have stopped this routine, which empties the stack, so there is
            // nothing left to pop or to wait for.
            if (c.IsFinished)
            {
                return;
            }
            if (!moved)
            {
                c.Pop();
                if (c.Depth == 0)
                {
                    c.MarkFinished();
                    WakeWaiters(c);
                    return;
                }
                continue;
            }
            var yielded = top.Current;
            // The wait filed below stores this number; a later yield or the finish raises it, so
            // the old entry is ignored when met.
            var version = ++c.version;
            switch (yielded)
            {
                // Zero or negative seconds fail the guard and reach the default case, a one-frame
                // wait. At time 10, a wait of 1.5 is due at 11.5.
                case WaitForSeconds wait when wait.Seconds > 0f:
                    scaled.Enqueue(new TimerEntry(c, version), new TimerKey(world.FrameTime.time + wait.Seconds, sequence++));
                    return;
                case WaitForSecondsRealtime wait when wait.Seconds > 0f:
                    real.Enqueue(new TimerEntry(c, version), new TimerKey(world.FrameTime.unscaledTime + wait.Seconds, sequence++));
                    return;
                case WaitForEndOfFrame:
                    endOfFrame.Add(new FrameWait(c, version, frame));
                    return;
                case CustomYieldInstruction custom:
                    polling.Add(new PollWait(c, version, frame, custom));
                    return;
                // A routine that yields itself could never be woken, so it goes to the default
                // case instead.
                case Coroutine other when !ReferenceEquals(other, c):
                    // A finished routine has already woken its waiters, so this one steps on at
                    // once.
                    if (other.IsFinished)
                    {
                        continue;
                    }
                    (other.waiters ??= []).Add(c);
                    return;
                case IEnumerator nested:
                    c.Push(nested);
                    continue;
                default:
                    nextFrame.Add(new FrameWait(c, version, frame));
                    return;
            }
        }
    }

    public void WakeWaiters(Coroutine finished)
    {
        var waiters = finished.waiters;
        if (waiters is null)
        {
            return;
        }
        finished.waiters = null;
        foreach (var waiter in waiters)
        {
            Resume(waiter);
        }
    }

    public void ScheduleInvoke(Behaviour owner, string name, Action action, float time, float repeatRate)
    {
        if (owner.IsDestroyed)
        {
            return;
        }
        var call = new InvokeCall(owner, name, action, repeatRate);
        (owner.invokes ??= []).Add(call);
        scaled.Enqueue(new TimerEntry(call, 0), new TimerKey(world.FrameTime.time + Math.Max(0f, time), sequence++));
    }

    /// <summary>Fires the timed waits and calls that are due, in due order; what they schedule for now waits a frame.</summary>
    public void RunDue()
    {
        // Entries queued from here on get a sequence at or above this limit, so a zero-delay call
        // made by a callback cannot fire in the same pass.
        var limit = sequence;
        RunQueue(scaled, world.FrameTime.time, limit, scaledQueue: true);
        RunQueue(real, world.FrameTime.unscaledTime, limit, scaledQueue: false);
    }

    public void RunNextFrame()
    {
        if (nextFrame.Count == 0)
        {
            return;
        }
        var frame = world.FrameTime.frameCount;
        // Waits registered in this very frame stay for the next one; the rest run now, in order.
        foreach (var wait in nextFrame)
        {
            (wait.Frame >= frame ? nextFrameCarry : running).Add(wait);
        }
        // Emptied before anything resumes, because Resume adds new waits to this list.
        nextFrame.Clear();
        nextFrame.AddRange(nextFrameCarry);
        nextFrameCarry.Clear();
        foreach (var wait in running)
        {
            if (!wait.Routine.IsFinished && wait.Routine.version == wait.Version)
            {
                Resume(wait.Routine);
            }
        }
        running.Clear();
    }

    public void RunPolling()
    {
        if (polling.Count == 0)
        {
            return;
        }
        var frame = world.FrameTime.frameCount;
        // The count is read again each turn because resumed routines may append; i-- after a
        // removal keeps the entry that slides into the gap from being skipped.
        for (var i = 0; i < polling.Count; i++)
        {
            var wait = polling[i];
            if (wait.Routine.IsFinished || wait.Routine.version != wait.Version)
            {
                polling.RemoveAt(i--);
                continue;
            }
            if (wait.Frame >= frame)
            {
                continue;
            }
            bool keepWaiting;
            try
            {
                keepWaiting = wait.Instruction.keepWaiting;
            }
            catch (Exception e)
            {
                world.ReportException(e, wait.Routine.Owner, "routine wait");
                polling.RemoveAt(i--);
                wait.Routine.Stop();
                continue;
            }
            if (!keepWaiting)
            {
                polling.RemoveAt(i--);
                Resume(wait.Routine);
            }
        }
    }

    public void RunEndOfFrame()
    {
        if (endOfFrame.Count == 0)
        {
            return;
        }
        (endOfFrame, endOfFrameRunning) = (endOfFrameRunning, endOfFrame);
        // After the swap, waits added by resumed routines land in the other list and stay for the
        // next call.
        foreach (var wait in endOfFrameRunning)
        {
            if (!wait.Routine.IsFinished && wait.Routine.version == wait.Version)
            {
                Resume(wait.Routine);
            }
        }
        endOfFrameRunning.Clear();
    }

    /// <summary>True when a routine waits for the next frame or polls a condition.</summary>
    public bool HasFrameWaits => nextFrame.Count > 0 || polling.Count > 0 || endOfFrame.Count > 0;

    /// <summary>Game time of the earliest live timed entry, or infinity.</summary>
    public double NextScaledDue() => NextDue(scaled);

    /// <summary>Host time of the earliest live real-time wait, or infinity.</summary>
    public double NextRealDue() => NextDue(real);

    /// <summary>
    /// Drops dead entries from the head as it looks; those deeper down stay until they surface.
    /// </summary>
    private static double NextDue(PriorityQueue<TimerEntry, TimerKey> queue)
    {
        while (queue.TryPeek(out var entry, out var key))
        {
            if (IsLive(entry))
            {
                return key.Due;
            }
            queue.Dequeue();
        }
        return double.PositiveInfinity;
    }

    /// <summary>
    /// Routines are checked by version, delayed calls by their flag and owner; the 0 stored as a
    /// call's version is not read.
    /// </summary>
    private static bool IsLive(TimerEntry entry) => entry.Target switch
    {
        Coroutine c => !c.IsFinished && c.version == entry.Version,
        InvokeCall call => !call.cancelled && !call.owner.IsDestroyed,
        _ => false,
    };

    private void RunQueue(PriorityQueue<TimerEntry, TimerKey> queue, double now, long limit, bool scaledQueue)
    {
        while (queue.TryPeek(out var entry, out var key))
        {
            // The pass ends at the first live entry that is not yet due or was queued during this
            // pass.
            if (key.Due > now + Epsilon || key.Sequence >= limit)
            {
                if (!IsLive(entry))
                {
                    queue.Dequeue();
                    continue;
                }
                return;
            }
            queue.Dequeue();
            switch (entry.Target)
            {
                case Coroutine c when !c.IsFinished && c.version == entry.Version:
                    Resume(c);
                    break;
                case InvokeCall call when !call.cancelled && !call.owner.IsDestroyed:
                    Fire(call, key.Due, scaledQueue);
                    break;
            }
        }
    }

    private void Fire(InvokeCall call, double due, bool scaledQueue)
    {
        // Requeued before the action runs, so a throw does not end the repetition and setting
        // cancelled inside the action kills the new entry. Counting from the due time avoids
        // drift: due 1.0 with rate 0.5 gives 1.5, even if the frame ran at 1.2.
        if (call.repeatRate > 0f)
        {
            var queue = scaledQueue ? scaled : real;
            queue.Enqueue(new TimerEntry(call, 0), new TimerKey(due + call.repeatRate, sequence++));
        }
        else
        {
            RemoveCall(call.owner.invokes, call);
        }
        try
        {
            call.action();
        }
        catch (Exception e)
        {
            world.ReportException(e, call.owner, call.name);
        }
    }

    // By reference: the list holds a behaviour's few pending calls, and equality is identity.
    private static void RemoveCall(List<InvokeCall>? calls, InvokeCall call)
    {
        if (calls is null)
        {
            return;
        }
        for (var i = 0; i < calls.Count; i++)
        {
            if (ReferenceEquals(calls[i], call))
            {
                calls.RemoveAt(i);
                return;
            }
        }
    }

    private readonly record struct TimerEntry(object Target, int Version);

    private readonly record struct FrameWait(Coroutine Routine, int Version, int Frame);

    private readonly record struct PollWait(Coroutine Routine, int Version, int Frame, CustomYieldInstruction Instruction);

    /// <summary>
    /// PriorityQueue does not keep insertion order for equal priorities, so the sequence decides:
    /// of two entries due at 2.0, sequence 5 runs before 7.
    /// </summary>
    private readonly record struct TimerKey(double Due, long Sequence) : IComparable<TimerKey>
    {
        public int CompareTo(TimerKey other)
        {
            var byDue = Due.CompareTo(other.Due);
            return byDue != 0 ? byDue : Sequence.CompareTo(other.Sequence);
        }
    }
}
