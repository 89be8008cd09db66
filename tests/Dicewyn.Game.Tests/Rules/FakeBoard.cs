using Dicewyn.Game.Core.Board;
using Dicewyn.Game.Core.Rules;

namespace Dicewyn.Game.Tests.Rules;

/// <summary>A board of plain cells and pawns, set up by path index, for the pure move rules.</summary>
internal sealed class FakeBoard
{
    private readonly FakeCell[] cells = Enumerable.Range(0, BoardLayout.CellCount).Select(id => new FakeCell(id)).ToArray();

    /// <summary>Seat s sits at screen position s.</summary>
    public FakePawn Place(int seat, int pathIndex)
    {
        var pawn = new FakePawn(this, seat) { currentPosition = pathIndex };
        if (pathIndex >= 0)
        {
            Cell(seat, pathIndex).Pawns.Add(pawn);
        }
        return pawn;
    }

    public FakeCell Cell(int seat, int pathIndex) => cells[BoardLayout.Path(seat)[pathIndex]];

    /// <summary>Two pawns of one seat on one cell, bound as a joint.</summary>
    public (FakePawn Main, FakePawn Partner) Joint(int seat, int pathIndex)
    {
        var partner = Place(seat, pathIndex);
        var main = Place(seat, pathIndex);
        main.Partner = partner;
        partner.Partner = main;
        return (main, partner);
    }

    /// <summary>Path index that seat <paramref name="seat"/> uses for the cell seat 0 reaches at <paramref name="seat0Index"/>.</summary>
    public static int SameCell(int seat, int seat0Index) =>
        ((seat0Index - (seat * BoardLayout.StartSpacing)) % BoardLayout.TrackLength + BoardLayout.TrackLength) % BoardLayout.TrackLength;

    internal sealed class FakeCell(int id) : IBoardCell
    {
        public List<FakePawn> Pawns { get; } = [];

        public int PawnCount => Pawns.Count;

        public IBoardPawn PawnAt(int i) => Pawns[i];

        public bool isProtectedPlace => BoardLayout.IsProtected(id);
    }

    internal sealed class FakePawn(FakeBoard board, int seat) : IBoardPawn
    {
        public int currentPosition { get; set; }

        public int playerIndex => seat;

        public FakePawn? Partner { get; set; }

        public bool InJoint => Partner is not null;

        public IBoardCell CellAt(int index) => board.Cell(seat, index);
    }
}
