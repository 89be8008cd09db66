namespace Dicewyn.Game.Core.Rules;

/// <summary>What a pawn's arrival on a cell does.</summary>
/// <param name="DissolvesJoint">The mover's joint comes apart (a protected place).</param>
/// <param name="NewPartner">A pawn of the mover's seat that forms a joint with it, or null.</param>
/// <param name="Captured">Pawns of other seats sent back to their yards, in the order they are taken.</param>
public readonly record struct ArrivalOutcome(bool DissolvesJoint, IBoardPawn? NewPartner, IReadOnlyList<IBoardPawn> Captured);
