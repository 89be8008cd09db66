namespace Dicewyn.Art;

/// <summary>
/// Geometry of the cross-shaped board on a 15 × 15 grid, columns left to right and rows top to bottom.
/// Yellow owns the bottom-left corner, then green, red and blue clockwise, which is also the direction
/// of play; the four corners are quarter turns of one another.
/// </summary>
public static class BoardLayout
{
    public const int Grid = 15;

    /// <summary>Cells a path walks: 51 on the common track, 5 of the home column, then home.</summary>
    public const int PathLength = 57;

    public static (int Col, int Row) YardCorner(SeatColour seat) => seat switch
    {
        SeatColour.Yellow => (0, 9),
        SeatColour.Green => (0, 0),
        SeatColour.Red => (9, 0),
        _ => (9, 9),
    };

    /// <summary>Quarter turns clockwise from yellow's corner to this seat's.</summary>
    public static int Turns(SeatColour seat) => seat switch
    {
        SeatColour.Yellow => 0,
        SeatColour.Green => 1,
        SeatColour.Red => 2,
        _ => 3,
    };

    public static (int Col, int Row) Rotate((int Col, int Row) cell, int quarterTurns)
    {
        for (var i = 0; i < quarterTurns; i++)
        {
            cell = (Grid - 1 - cell.Row, cell.Col);
        }
        return cell;
    }

    /// <summary>The 52 cells of the shared loop in the direction of play, starting at yellow's start cell.</summary>
    public static IReadOnlyList<(int Col, int Row)> Loop { get; } = BuildLoop();

    public static (int Col, int Row) StartCell(SeatColour seat) => Rotate((6, 13), Turns(seat));

    /// <summary>The protected cell eight steps after each start.</summary>
    public static (int Col, int Row) StarCell(SeatColour seat) => Rotate((2, 8), Turns(seat));

    public static IReadOnlyList<(int Col, int Row)> HomeColumn(SeatColour seat) =>
        Enumerable.Range(0, 5).Select(i => Rotate((7, 13 - i), Turns(seat))).ToArray();

    /// <summary>The whole path of a seat: start cell, 50 more track cells, home column, home (the centre).</summary>
    public static IReadOnlyList<(int Col, int Row)> Path(SeatColour seat)
    {
        var turns = Turns(seat);
        var cells = Loop.Take(PathLength - 6).Select(c => Rotate(c, turns)).ToList();
        cells.AddRange(HomeColumn(seat));
        cells.Add((7, 7));
        return cells;
    }

    private static List<(int, int)> BuildLoop()
    {
        // Yellow's quarter of the loop; the other three are its rotations.
        var quarter = new List<(int, int)> { (6, 14) };
        for (var r = 13; r >= 9; r--)
        {
            quarter.Add((6, r));
        }
        for (var c = 5; c >= 0; c--)
        {
            quarter.Add((c, 8));
        }
        quarter.Add((0, 7));
        var loop = new List<(int, int)>();
        for (var t = 0; t < 4; t++)
        {
            loop.AddRange(quarter.Select(c => Rotate(c, t)));
        }
        // Begin at yellow's start cell; the corner cell before it closes the loop.
        return [.. loop.Skip(1), loop[0]];
    }
}
