namespace Dicewyn.Game.Core.Rules;

/// <summary>What the move rules need to know of a pawn.</summary>
public interface IBoardPawn
{
    /// <summary>Index into the pawn's path; -1 in the yard.</summary>
    int currentPosition { get; }

    /// <summary>Seat index of the owner.</summary>
    int playerIndex { get; }

    /// <summary>True while the pawn moves together with a partner of its seat.</summary>
    bool InJoint { get; }

    /// <summary>The cell at an index of the pawn's path (0 to path length - 1).</summary>
    IBoardCell CellAt(int index);
}
