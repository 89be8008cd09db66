using System.Collections;

namespace Dicewyn.Engine.Routines;

/// <summary>
/// A running resumable routine, as returned by <see cref="Behaviour.StartCoroutine"/>. Yield it
/// from another routine to wait until it has finished.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    private readonly List<IEnumerator> stack = new(2);
    internal List<Coroutine>? waiters;
    internal int version;

    internal Coroutine(Behaviour owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        stack.Add(root);
    }

    /// <summary>The behaviour the routine runs on.</summary>
    public Behaviour Owner { get; }

    /// <summary>True once the routine has ended, by finishing, being stopped or failing.</summary>
    public bool IsFinished { get; private set; }

    internal IEnumerator Root { get; }

    internal int Depth => stack.Count;

    internal IEnumerator Top => stack[^1];

    internal void Push(IEnumerator nested) => stack.Add(nested);

    internal void Pop() => stack.RemoveAt(stack.Count - 1);

    internal void Stop()
    {
        if (IsFinished)
        {
            return;
        }
        MarkFinished();
        Owner.World.Scheduler.WakeWaiters(this);
    }

    internal void MarkFinished()
    {
        IsFinished = true;
        version++;
        stack.Clear();
        Owner.routines?.Remove(this);
    }
}
