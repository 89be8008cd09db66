namespace Dicewyn.Game.Core.Rules;

/// <summary>What the move rules need to know of a cell.</summary>
public interface IBoardCell
{
    /// <summary>Pawns standing on the cell, in order of arrival.</summary>
    int PawnCount { get; }

    IBoardPawn PawnAt(int i);

    /// <summary>No capture here, and a joint that lands here comes apart.</summary>
    bool isProtectedPlace { get; }
}
