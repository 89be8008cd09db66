using Dicewyn.Game.Core.Board;
using Dicewyn.Game.Core.Rules;
using Xunit;

namespace Dicewyn.Game.Tests.Rules;

public class MoveCheckTests
{
    // position, dice, home stretch closed, seat has captured, expected
    [Theory]
    [InlineData(-1, 5, false, false, false)]
    [InlineData(-1, 6, false, false, true)]
    [InlineData(0, 3, false, false, true)]
    [InlineData(53, 4, false, false, false)] // home needs the exact count
    [InlineData(53, 3, false, false, true)]
    [InlineData(56, 1, false, false, false)] // home never moves again
    [InlineData(50, 1, true, false, false)]  // home stretch closed until a capture
    [InlineData(50, 1, true, true, true)]
    [InlineData(45, 5, true, false, true)]   // still on the common track
    [InlineData(45, 6, true, false, false)]
    public void Single_pawn(int position, int dice, bool closed, bool captured, bool expected)
    {
        var board = new FakeBoard();
        var pawn = board.Place(0, position);
        Assert.Equal(expected, MoveRules.CheckIfCanMove(pawn, dice, closed, captured));
    }

    [Fact]
    public void Yard_pawn_enters_even_when_an_opponent_stands_on_the_start_cell()
    {
        var board = new FakeBoard();
        board.Place(1, FakeBoard.SameCell(1, 0));
        Assert.True(MoveRules.CheckIfCanMove(board.Place(0, -1), 6, false, false));
    }

    // where the joint stands relative to the mover, dice, mover is a joint, joint is mover's own seat, expected
    [Theory]
    [InlineData(3, 3, false, false, false)]  // single pawn may not land on a joint
    [InlineData(2, 5, false, false, false)]  // ... nor pass it
    [InlineData(2, 5, false, true, false)]   // its own seat's joint blocks it as well
    [InlineData(4, 3, false, false, true)]   // a joint beyond the move does not matter
    [InlineData(2, 4, true, false, true)]    // a joint lands on another seat's joint
    [InlineData(2, 4, true, true, false)]    // but not on its own
    [InlineData(1, 4, true, false, false)]   // a joint may not pass a joint
    public void Joints_block(int jointAhead, int dice, bool moverIsJoint, bool ownJoint, bool expected)
    {
        var board = new FakeBoard();
        const int from = 10;
        IBoardPawn mover = moverIsJoint ? board.Joint(0, from).Partner : board.Place(0, from);
        var at = from + jointAhead;
        if (ownJoint)
        {
            board.Joint(0, at);
        }
        else
        {
            board.Joint(2, FakeBoard.SameCell(2, at));
        }
        Assert.Equal(expected, MoveRules.CheckIfCanMove(mover, dice, false, false));
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(5, false)]
    [InlineData(4, true)]
    [InlineData(6, true)]
    public void Joint_moves_only_on_even_values(int dice, bool expected)
    {
        var board = new FakeBoard();
        var (main, _) = board.Joint(0, 10);
        Assert.Equal(expected, MoveRules.CheckIfCanMove(main, dice, false, false));
    }

    [Fact]
    public void Two_pawns_without_a_joint_are_no_blockade()
    {
        var board = new FakeBoard();
        board.Place(1, FakeBoard.SameCell(1, 12));
        board.Place(1, FakeBoard.SameCell(1, 12));
        Assert.True(MoveRules.CheckIfCanMove(board.Place(0, 10), 4, false, false));
    }

    [Fact]
    public void Paths_share_the_track_and_keep_home_columns_apart()
    {
        for (var p = 0; p < BoardLayout.Positions; p++)
        {
            var path = BoardLayout.Path(p);
            Assert.Equal(BoardLayout.PathLength, path.Length);
            Assert.Equal(p * 13, path[0]);
            Assert.True(BoardLayout.IsProtected(path[0]));
            Assert.True(BoardLayout.IsProtected(path[8]));
            for (var i = BoardLayout.LastTrackIndex + 1; i < BoardLayout.PathLength; i++)
            {
                Assert.True(path[i] >= BoardLayout.TrackLength);
                Assert.True(BoardLayout.IsProtected(path[i]));
            }
        }
        Assert.Equal(8 + 24, BoardLayout.ProtectedCells().Count());
        // Neighbouring cells of a path are neighbouring squares of the grid.
        for (var p = 0; p < BoardLayout.Positions; p++)
        {
            var path = BoardLayout.Path(p);
            for (var i = 1; i < BoardLayout.PathLength; i++)
            {
                var step = (BoardLayout.CellPosition(path[i]) - BoardLayout.CellPosition(path[i - 1])) / BoardLayout.CellSize;
                Assert.True(MathF.Abs(step.X) < 1.01f && MathF.Abs(step.Y) < 1.01f && step.Length() > 0.99f, $"step {i} of position {p}: {step}");
            }
        }
    }
}
