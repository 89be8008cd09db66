using Dicewyn.Game.Core.Board;

namespace Dicewyn.Game.Core.Rules;

/// <summary>Whether a pawn may move by a dice value, and how much a bot wants that move.</summary>
public static class MoveRules
{
    private const int L = BoardLayout.PathLength;

    /// <param name="pawn">The pawn asked.</param>
    /// <param name="steps">The dice value.</param>
    /// <param name="needToKillOpponentToEnterHome">The mode closes home stretches until a capture.</param>
    /// <param name="canEnterHome">The pawn's seat has captured.</param>
    public static bool CheckIfCanMove(IBoardPawn pawn, int steps, bool needToKillOpponentToEnterHome, bool canEnterHome)
    {
        ArgumentNullException.ThrowIfNull(pawn);
        var position = pawn.currentPosition;
        if (position == -1)
        {
            return steps == 6;
        }

        var inJoint = pawn.InJoint;
        if (inJoint)
        {
            if (steps % 2 == 1)
            {
                return false;
            }
            steps /= 2;
        }

        var landsOnOtherJoint = false;
        if (position + steps < L)
        {
            var destination = pawn.CellAt(position + steps);
            if (destination.PawnCount == 2 && destination.PawnAt(0).InJoint)
            {
                if (!inJoint || destination.PawnAt(0).playerIndex == pawn.playerIndex)
                {
                    return false;
                }
                landsOnOtherJoint = true;
            }
        }

        // A joint stops every pawn, its own seat's included; the only joint one may land on is
        // another seat's, by a joint. It still may not jump a joint on the way there.
        var scanTo = landsOnOtherJoint ? steps - 1 : steps;
        for (var k = 1; k <= scanTo; k++)
        {
            if (position + k < L && CarriesJoint(pawn.CellAt(position + k)))
            {
                return false;
            }
        }
        if (landsOnOtherJoint)
        {
            return true;
        }

        if (position == L - 1 || position + steps > L - 1)
        {
            return false;
        }
        if (position + steps <= BoardLayout.LastTrackIndex)
        {
            return true;
        }
        return !needToKillOpponentToEnterHome || canEnterHome;
    }

    /// <summary>A bot's preference for moving this (movable) pawn by the dice value.</summary>
    public static int GetMoveScore(IBoardPawn pawn, int steps, MyGameMode mode, bool canEnterHome)
    {
        ArgumentNullException.ThrowIfNull(pawn);
        var position = pawn.currentPosition;
        if (position == -1)
        {
            return steps == 6 ? 300 : 0;
        }
        if (mode == MyGameMode.Quick && canEnterHome)
        {
            return 500;
        }
        if (pawn.InJoint)
        {
            steps /= 2;
        }
        var target = position + steps;
        if (target == L - 1)
        {
            return 1000;
        }
        if (target > L - 1)
        {
            return 0;
        }

        var here = pawn.CellAt(position);
        var there = pawn.CellAt(target);
        if (!here.isProtectedPlace && there.isProtectedPlace)
        {
            return 400;
        }
        var own = false;
        var other = false;
        for (var i = 0; i < there.PawnCount; i++)
        {
            var standing = there.PawnAt(i);
            if (ReferenceEquals(standing, pawn))
            {
                continue;
            }
            if (standing.playerIndex == pawn.playerIndex)
            {
                own = true;
            }
            else
            {
                other = true;
            }
        }
        if (own)
        {
            return 700;
        }
        if (other)
        {
            return 500;
        }
        return here.isProtectedPlace ? -100 : 0;
    }

    /// <summary>The cell holds a blockade: two or more pawns led by a member of a joint.</summary>
    public static bool CarriesJoint(IBoardCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        return cell.PawnCount >= 2 && cell.PawnAt(0).InJoint;
    }
}
