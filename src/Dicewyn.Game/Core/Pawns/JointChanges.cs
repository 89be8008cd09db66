namespace Dicewyn.Game.Core.Pawns;

/// <summary>
/// Counts the joints formed and broken in a world, so that a view that shows joints forming
/// looks at the pawns only after one did.
/// </summary>
public sealed class JointChanges
{
    public int Count { get; private set; }

    internal void Note() => Count++;
}
