/*
 * Carries one delayed call between its owner's list and the scheduler's queue; setting cancelled
 * makes the queued entry dead.
 */
namespace Dicewyn.Engine.Routines;

/// <summary>One pending named delayed call.</summary>
internal sealed class InvokeCall(Behaviour owner, string name, Action action, float repeatRate)
{
    public readonly Behaviour owner = owner;
    public readonly string name = name;
    public readonly Action action = action;
    public readonly float repeatRate = repeatRate;
    public bool cancelled;
}
