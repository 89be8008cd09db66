using GameBoard = Dicewyn.Game.Core.Board.BoardLayout;
using GameBoardTurn = Dicewyn.Game.Core.Board.BoardTurn;

namespace Dicewyn.Art;

/// <summary>
/// The game's board as grid squares for painting: columns left to right and rows top to bottom on
/// the 15 × 15 grid. Every cell comes from the game's own layout; the picture is painted as board
/// turn 0 shows it (yellow at screen position 0, the bottom-left corner, then green, red and blue
/// clockwise), and the match turns the whole picture for the other board turns.
/// </summary>
public static class BoardLayout
{
    public const int Grid = GameBoard.GridSize;

    /// <summary>Cells a path walks: 51 on the common track, 5 of the home column, then home.</summary>
    public const int PathLength = GameBoard.PathLength;

    /// <summary>The screen position a seat colour holds at board turn 0, which is also its quarter turns clockwise from yellow's corner.</summary>
    public static int Turns(SeatColour seat) =>
        Enumerable.Range(0, GameBoard.Positions).First(p => string.Equals(GameBoardTurn.ColourName(0, p), Palette.Name(seat), StringComparison.Ordinal));

    /// <summary>Top-left square of the seat's 6 × 6 yard.</summary>
    public static (int Col, int Row) YardCorner(SeatColour seat)
    {
        var (col, row) = Square(GameBoard.YardCentre(Turns(seat)));
        return (col - 3, row - 3);
    }

    public static (int Col, int Row) Rotate((int Col, int Row) cell, int quarterTurns)
    {
        for (var i = 0; i < quarterTurns; i++)
        {
            cell = (Grid - 1 - cell.Row, cell.Col);
        }
        return cell;
    }

    /// <summary>The 52 cells of the shared loop in the direction of play, starting at yellow's start cell.</summary>
    public static IReadOnlyList<(int Col, int Row)> Loop { get; } =
        Enumerable.Range(0, GameBoard.TrackLength).Select(CellSquare).ToArray();

    public static (int Col, int Row) StartCell(SeatColour seat) => PathSquare(seat, 0);

    /// <summary>The protected cell eight steps after each start.</summary>
    public static (int Col, int Row) StarCell(SeatColour seat) => PathSquare(seat, GameBoard.StarOffset);

    public static IReadOnlyList<(int Col, int Row)> HomeColumn(SeatColour seat) =>
        Enumerable.Range(GameBoard.LastTrackIndex + 1, 5).Select(i => PathSquare(seat, i)).ToArray();

    /// <summary>The whole path of a seat: start cell, 50 more track cells, home column, home.</summary>
    public static IReadOnlyList<(int Col, int Row)> Path(SeatColour seat) =>
        Enumerable.Range(0, PathLength).Select(i => PathSquare(seat, i)).ToArray();

    /// <summary>The grid square of one of the game's cells.</summary>
    public static (int Col, int Row) CellSquare(int cellId) => Square(GameBoard.CellPosition(cellId));

    private static (int Col, int Row) PathSquare(SeatColour seat, int index) => CellSquare(GameBoard.Path(Turns(seat))[index]);

    // Board units have their origin at the board's centre.
    private static (int Col, int Row) Square(System.Numerics.Vector2 position) =>
        ((int)MathF.Floor((position.X / GameBoard.CellSize) + (Grid / 2f)),
         (int)MathF.Floor((position.Y / GameBoard.CellSize) + (Grid / 2f)));
}
