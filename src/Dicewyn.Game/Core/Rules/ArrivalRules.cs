namespace Dicewyn.Game.Core.Rules;

/// <summary>Captures, joints and safety when a pawn comes to rest on a cell.</summary>
public static class ArrivalRules
{
    /// <summary>
    /// Decides the arrival of <paramref name="mover"/> on <paramref name="cell"/>, which already lists
    /// it. The other pawns are walked from the latest arrival back to the first.
    /// </summary>
    public static ArrivalOutcome Resolve(IBoardPawn mover, IBoardCell cell, bool jointsAllowed)
    {
        ArgumentNullException.ThrowIfNull(mover);
        ArgumentNullException.ThrowIfNull(cell);
        if (cell.isProtectedPlace)
        {
            return new ArrivalOutcome(mover.InJoint, null, []);
        }

        IBoardPawn? partner = null;
        var inJoint = mover.InJoint;
        List<IBoardPawn>? captured = null;
        for (var i = cell.PawnCount - 1; i >= 0; i--)
        {
            var other = cell.PawnAt(i);
            if (ReferenceEquals(other, mover))
            {
                continue;
            }
            if (other.playerIndex == mover.playerIndex)
            {
                // A pawn that already moves with a partner cannot take a second one.
                if (jointsAllowed && !inJoint && !other.InJoint)
                {
                    partner = other;
                    inJoint = true;
                }
                continue;
            }
            if (jointsAllowed || CountOfSeat(cell, other.playerIndex) == 1)
            {
                (captured ??= []).Add(other);
            }
        }
        return new ArrivalOutcome(false, partner, captured is null ? [] : captured);
    }

    private static int CountOfSeat(IBoardCell cell, int seat)
    {
        var count = 0;
        for (var i = 0; i < cell.PawnCount; i++)
        {
            if (cell.PawnAt(i).playerIndex == seat)
            {
                count++;
            }
        }
        return count;
    }
}
