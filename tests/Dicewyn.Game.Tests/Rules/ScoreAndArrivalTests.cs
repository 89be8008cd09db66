/*
 * Checks the rules that follow from a chosen move: what a bot scores it, which pawns an arrival
 * captures or joins, how the stakes are paid out and whose turn is next. The board cases use
 * FakeBoard, where pawns are placed by path index and SameCell translates seat 0's index into
 * another seat's. ArrivalRules.Resolve is called with the mover already in the destination cell,
 * so the tests place it there first. Prizes, bot choice and turn order are plain functions of
 * their arguments.
 */
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Rules;
using Xunit;

namespace Dicewyn.Game.Tests.Rules;

public class ScoreAndArrivalTests
{
    /// <summary>
    /// The expected score follows from both ends of the move: 5 + 3 lands on the star at 8 for 400,
    /// 8 + 2 gives that protection up for -100, and 53 + 3 is home at 56 for 1000.
    /// </summary>
    public static TheoryData<string, int, int, MyGameMode, bool, int> Scores => new()
    {
        // case, from, dice, mode, captured, expected
        { "yard with a six", -1, 6, MyGameMode.Classic, false, 300 },
        { "yard without a six", -1, 4, MyGameMode.Classic, false, 0 },
        { "quick after a capture", 3, 2, MyGameMode.Quick, true, 500 },
        { "reaches home", 53, 3, MyGameMode.Classic, false, 1000 },
        { "to a star from open track", 5, 3, MyGameMode.Classic, false, 400 },
        { "leaves safety", 8, 2, MyGameMode.Classic, false, -100 },
        { "plain move", 2, 2, MyGameMode.Classic, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void Bot_score(string name, int from, int dice, MyGameMode mode, bool captured, int expected)
    {
        var board = new FakeBoard();
        var pawn = board.Place(0, from);
        // Assert.True is used because it can show the name of the failing case.
        Assert.True(expected == MoveRules.GetMoveScore(pawn, dice, mode, captured), name);
    }

    [Theory]
    [InlineData(0, 700)] // an own pawn on the destination
    [InlineData(1, 500)] // another seat's pawn on the destination
    public void Bot_score_of_company_on_the_destination(int seatThere, int expected)
    {
        var board = new FakeBoard();
        // The mover goes from 10 to 14, so the other pawn is put on that cell through its own
        // seat's index; for seat 1 that is 14 - 13 = 1.
        board.Place(seatThere, FakeBoard.SameCell(seatThere, 14));
        Assert.Equal(expected, MoveRules.GetMoveScore(board.Place(0, 10), 4, MyGameMode.Classic, false));
    }

    [Fact]
    public void Joint_halves_the_value_for_its_score()
    {
        var board = new FakeBoard();
        // Half of 8 is 4, and 52 + 4 = 56 is home. The full 8 would run past the end of the path.
        var (main, _) = board.Joint(0, 52);
        Assert.Equal(1000, MoveRules.GetMoveScore(main, 8, MyGameMode.Master, false));
    }

    /// <summary>
    /// On equal scores the lower index wins, so 300, 700, 700 gives 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, 0)]
    [InlineData(new[] { 300, 700, 700 }, 1)]
    [InlineData(new[] { -100, 0, 500, 1000 }, 3)]
    [InlineData(new[] { 500, 500 }, 0)]
    public void Bot_takes_the_first_best(int[] scores, int expected) => Assert.Equal(expected, BotChoice.Pick(scores));

    // opponents standing there, joints allowed, expected captures
    [Theory]
    [InlineData(1, false, 1)]
    [InlineData(2, false, 0)] // two of one seat are safe in Classic
    [InlineData(1, true, 1)]
    public void Capture_on_open_track(int opponents, bool joints, int expected)
    {
        var board = new FakeBoard();
        var cell = FakeBoard.SameCell(1, 20);
        for (var i = 0; i < opponents; i++)
        {
            board.Place(1, cell);
        }
        var mover = board.Place(0, 20);
        var outcome = ArrivalRules.Resolve(mover, board.Cell(0, 20), joints);
        Assert.Equal(expected, outcome.Captured.Count);
        Assert.Null(outcome.NewPartner);
    }

    [Fact]
    public void Joint_landing_on_a_joint_takes_both_pawns()
    {
        var board = new FakeBoard();
        var (theirMain, theirPartner) = board.Joint(1, FakeBoard.SameCell(1, 20));
        // The joint is built at 18 and only main is carried over to 20 by hand. It keeps its
        // partner link, which is what makes it arrive as a joint.
        var (main, _) = board.Joint(0, 18);
        board.Cell(0, 18).Pawns.Remove(main);
        board.Cell(0, 20).Pawns.Add(main);
        var outcome = ArrivalRules.Resolve(main, board.Cell(0, 20), true);
        Assert.Equal([theirMain, theirPartner], outcome.Captured);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Own_pawn_forms_a_joint_only_where_joints_are_allowed(bool joints, bool forms)
    {
        var board = new FakeBoard();
        var waiting = board.Place(0, 20);
        var mover = board.Place(0, 20);
        var outcome = ArrivalRules.Resolve(mover, board.Cell(0, 20), joints);
        // Where joints are not allowed the two pawns simply share the cell; an own pawn is not
        // captured in either case.
        Assert.Equal(forms ? waiting : null, outcome.NewPartner);
        Assert.Empty(outcome.Captured);
    }

    [Fact]
    public void A_pawn_already_in_a_joint_takes_no_second_partner()
    {
        // The order of placing matters: the free pawn enters the cell first, then the joint, then
        // the mover.
        var board = new FakeBoard();
        var single = board.Place(0, 20);
        board.Joint(0, 20);
        var mover = board.Place(0, 20);
        // The joint's members are passed over; the free pawn that came first is the partner.
        Assert.Same(single, ArrivalRules.Resolve(mover, board.Cell(0, 20), true).NewPartner);
        board.Cell(0, 20).Pawns.Remove(single);
        Assert.Null(ArrivalRules.Resolve(mover, board.Cell(0, 20), true).NewPartner);
    }

    [Theory]
    [InlineData(0)]  // start cell
    [InlineData(8)]  // star
    [InlineData(52)] // home column
    public void Protected_place_captures_nothing_and_opens_a_joint(int at)
    {
        var board = new FakeBoard();
        // Index 52 lies in seat 0's home column, which no other seat's path enters, so an opponent
        // is added only on the common track.
        if (at < 51)
        {
            board.Place(1, FakeBoard.SameCell(1, at));
        }
        var (main, _) = board.Joint(0, at);
        var outcome = ArrivalRules.Resolve(main, board.Cell(0, at), true);
        Assert.True(outcome.DissolvesJoint);
        Assert.Empty(outcome.Captured);
    }

    /// <summary>
    /// From three seats on, the second place gets its stake back and the first takes the rest: 4 x
    /// 100 = 400 splits into 300 and 100. With two seats the winner takes all 200.
    /// </summary>
    [Theory]
    [InlineData(2, 100, 200, 0)]
    [InlineData(3, 100, 200, 100)]
    [InlineData(4, 100, 300, 100)]
    [InlineData(1, 100, 100, 0)]
    public void Prizes_by_seats(int seats, int stake, int first, int second) =>
        Assert.Equal((first, second), Prizes.For(seats, stake));

    /// <summary>
    /// The search starts after the current seat and wraps around: from seat 2, seats 3 and 0 are
    /// inactive, so seat 1 is next.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { true, true, true, true }, 1)]
    [InlineData(3, new[] { true, true, true, true }, 0)]
    [InlineData(0, new[] { true, false, false, true }, 3)]
    [InlineData(2, new[] { false, true, false, false }, 1)]
    public void Next_seat_skips_finished_and_departed(int current, bool[] active, int expected) =>
        Assert.Equal(expected, TurnOrder.Next(current, active.Length, s => active[s]));
}
