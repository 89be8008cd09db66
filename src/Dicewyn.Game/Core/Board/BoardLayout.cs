using System.Numerics;

namespace Dicewyn.Game.Core.Board;

/// <summary>
/// The cross-shaped board on a 15 by 15 grid: a common track of 52 cells, a home column of five
/// cells and a home for each of the four screen positions, and the yards. Position k + 1 is
/// position k turned a quarter turn clockwise, and play runs clockwise, so every position sees the
/// same shape of board. Cell ids: track cells 0 to 51 counted from position 0's start cell, then
/// six cells per position (home column, then home) from 52 on.
/// </summary>
public static class BoardLayout
{
    public const int Positions = 4;
    public const int TrackLength = 52;
    public const int StartSpacing = TrackLength / Positions;
    public const int StarOffset = 8;

    /// <summary>Cells of a path: start cell, 50 more track cells, five home-column cells and home.</summary>
    public const int PathLength = 57;

    public const int HomeIndex = PathLength - 1;

    /// <summary>Last path index on the common track; from the next one on the path is the seat's own.</summary>
    public const int LastTrackIndex = PathLength - 7;

    public const int CellCount = TrackLength + (Positions * 6);

    /// <summary>Board units per grid square.</summary>
    public const float CellSize = 40f;

    public const int GridSize = 15;

    private static readonly int[][] paths = BuildPaths();
    private static readonly Vector2[] cellGrid = BuildCellGrid();
    private static readonly bool[] protectedCells = BuildProtected();

    /// <summary>The 57 cell ids of a position's path.</summary>
    public static ReadOnlySpan<int> Path(int position) => paths[position];

    public static bool IsProtected(int cellId) => protectedCells[cellId];

    public static IEnumerable<int> ProtectedCells() => Enumerable.Range(0, CellCount).Where(IsProtected);

    /// <summary>Centre of a cell in board units, origin at the board's centre, y growing downwards.</summary>
    public static Vector2 CellPosition(int cellId) => ToBoard(cellGrid[cellId]);

    /// <summary>The place of one of a position's four pawns in its yard.</summary>
    public static Vector2 YardPosition(int position, int pawn)
    {
        Vector2 spot = new(1.85f + (2.3f * (pawn % 2)), 10.85f + (2.3f * (pawn / 2)));
        return ToBoard(Rotate(spot, position));
    }

    /// <summary>Centre of a position's yard.</summary>
    public static Vector2 YardCentre(int position) => ToBoard(Rotate(new Vector2(3f, 12f), position));

    private static Vector2 ToBoard(Vector2 grid) =>
        new((grid.X - (GridSize / 2f)) * CellSize, (grid.Y - (GridSize / 2f)) * CellSize);

    // A quarter turn clockwise on screen (y down) about the board's centre, in grid units.
    private static Vector2 Rotate(Vector2 grid, int times)
    {
        for (var i = 0; i < times; i++)
        {
            grid = new Vector2(GridSize - grid.Y, grid.X);
        }
        return grid;
    }

    private static int[][] BuildPaths()
    {
        var result = new int[Positions][];
        for (var p = 0; p < Positions; p++)
        {
            var path = new int[PathLength];
            for (var i = 0; i <= LastTrackIndex; i++)
            {
                path[i] = ((p * StartSpacing) + i) % TrackLength;
            }
            for (var j = 0; j < 6; j++)
            {
                path[LastTrackIndex + 1 + j] = TrackLength + (p * 6) + j;
            }
            result[p] = path;
        }
        return result;
    }

    private static bool[] BuildProtected()
    {
        var result = new bool[CellCount];
        for (var id = 0; id < CellCount; id++)
        {
            result[id] = id >= TrackLength || id % StartSpacing == 0 || id % StartSpacing == StarOffset;
        }
        return result;
    }

    // Grid squares of position 0's quarter, walked clockwise from its start cell; the other
    // quarters are its rotations.
    private static Vector2[] BuildCellGrid()
    {
        (int Col, int Row)[] quarter =
        [
            (6, 13), (6, 12), (6, 11), (6, 10), (6, 9),
            (5, 8), (4, 8), (3, 8), (2, 8), (1, 8), (0, 8),
            (0, 7),
        ];
        (int Col, int Row)[] homeColumn = [(7, 13), (7, 12), (7, 11), (7, 10), (7, 9), (7, 8)];
        var result = new Vector2[CellCount];
        for (var p = 0; p < Positions; p++)
        {
            // Each quarter holds 13 track cells: the 12 above and the first cell of the next arm's
            // outer row, which is where the turned quarter's list ends: (0, 6) for position 0.
            for (var i = 0; i < StartSpacing; i++)
            {
                var square = i < quarter.Length ? quarter[i] : (0, 6);
                result[(p * StartSpacing) + i] = Rotate(new Vector2(square.Item1 + 0.5f, square.Item2 + 0.5f), p);
            }
            for (var j = 0; j < 6; j++)
            {
                result[TrackLength + (p * 6) + j] = Rotate(new Vector2(homeColumn[j].Col + 0.5f, homeColumn[j].Row + 0.5f), p);
            }
        }
        return result;
    }
}
