using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core.Pawns;
using Dicewyn.Game.Core.Rules;

namespace Dicewyn.Game.Core.Board;

/// <summary>One cell of the board: an invisible anchor that knows which pawns stand on it.</summary>
public sealed class LudoPathObjectController : Behaviour, IBoardCell
{
    /// <summary>Pawns on the cell, in order of arrival.</summary>
    public readonly List<LudoPawnController> pawns = new(4);

    public bool isProtectedPlace;

    /// <summary>The cell's id in <see cref="BoardLayout"/>.</summary>
    public int cellId;

    /// <summary>Where the cell stands on the board plane.</summary>
    public Vector2 Position => BoardPlacement.GetPosition(gameObject);

    int IBoardCell.PawnCount => pawns.Count;

    bool IBoardCell.isProtectedPlace => isProtectedPlace;

    IBoardPawn IBoardCell.PawnAt(int i) => pawns[i];

    protected override void Start()
    {
        var picture = GetComponent<Image>();
        if (picture is not null)
        {
            picture.enabled = false;
        }
    }

    public void AddPawn(LudoPawnController pawn) => pawns.Add(pawn);

    public bool RemovePawn(LudoPawnController pawn)
    {
        // By reference, as the list's own equality would be, without its virtual calls on every step.
        for (var i = 0; i < pawns.Count; i++)
        {
            if (ReferenceEquals(pawns[i], pawn))
            {
                pawns.RemoveAt(i);
                return true;
            }
        }
        return false;
    }
}
