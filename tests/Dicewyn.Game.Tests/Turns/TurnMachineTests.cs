/*
 * Drives the turn state machine by hand and compares the events it raises, in order, with the
 * expected ones. Recorded starts a machine and turns its events into short strings that the tests
 * match exactly. The machine neither rolls dice nor moves pawns itself: the caller reports rolls,
 * moves, captures and arrivals, and it works out extra rolls, forfeits, places and the next seat.
 */
using Dicewyn.Game.Core.Turns;
using Xunit;

namespace Dicewyn.Game.Tests.Turns;

public class TurnMachineTests
{
    /// <summary>
    /// Handlers are attached after Begin, so the list holds only what the test itself causes. Clock
    /// changes are not recorded here; the test that needs them subscribes on its own.
    /// </summary>
    private static (TurnMachine Machine, List<string> Events) Recorded(int seats = 4, int first = 0)
    {
        var machine = new TurnMachine();
        machine.Begin(seats, first);
        var events = new List<string>();
        machine.TurnChanged += s => events.Add($"turn {s}");
        machine.DiceRolled += (s, v) => events.Add($"rolled {s} {v}");
        machine.PawnMoved += (s, p, from, to) => events.Add($"moved {s} {p} {from}>{to}");
        machine.PawnCaptured += (by, s, p) => events.Add($"captured {by} {s} {p}");
        machine.PawnReachedHome += (s, p) => events.Add($"home {s} {p}");
        machine.ExtraRollGranted += (s, why) => events.Add($"again {s} {why}");
        machine.ThirdSixForfeited += s => events.Add($"forfeit {s}");
        machine.TurnTimedOut += s => events.Add($"timeout {s}");
        machine.SeatFinished += (s, place) => events.Add($"finished {s} {place}");
        machine.SeatLeft += s => events.Add($"left {s}");
        machine.MovablePawnsChanged += (s, pawns) => events.Add($"movable {s} [{string.Join(",", pawns)}]");
        return (machine, events);
    }

    // Values played in one turn, whether the last one forfeits, sixes counted after it, whether it earns another roll
    [Theory]
    [InlineData(new[] { 3 }, false, 0, false)]
    [InlineData(new[] { 6 }, false, 1, true)]
    [InlineData(new[] { 6, 6 }, false, 2, true)]
    [InlineData(new[] { 6, 6, 6 }, true, 3, false)]
    [InlineData(new[] { 6, 6, 2 }, false, 0, false)]
    [InlineData(new[] { 6, 2, 6, 6 }, false, 2, true)]
    public void Sixes_earn_another_roll_until_the_third_in_a_row_forfeits(int[] values, bool forfeits, int sixes, bool again)
    {
        var (machine, events) = Recorded();
        var forfeited = false;
        foreach (var value in values)
        {
            // Roll comes first and announces the value; PlayRoll then applies it to the row of
            // sixes and returns whether the turn is forfeited. In 6, 2, 6, 6 the 2 resets the row,
            // so the last six is only the second.
            machine.Roll(value);
            forfeited = machine.PlayRoll(value);
        }
        Assert.Equal(forfeits, forfeited);
        Assert.Equal(sixes, machine.SixesInRow);
        Assert.Equal(again, machine.MayRollAgain);
        Assert.Equal(values[^1], machine.Rolled);
        Assert.Equal(forfeits ? 1 : 0, events.Count(e => e == "forfeit 0"));
        Assert.Equal(values.Select(v => $"rolled 0 {v}"), events.Where(e => e.StartsWith("rolled", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_capture_or_a_pawn_home_earns_another_roll_and_a_pair_walks_half_the_roll()
    {
        var (machine, events) = Recorded(first: 2);
        machine.Roll(4);
        machine.PlayRoll(4);
        Assert.False(machine.MayRollAgain);
        // The tuple is evaluated from left to right. StepsFor gives a single pawn the full 4,
        // while Choose returns 2 for a pair and also sets the chosen pawn and pauses the clock, as
        // the next line checks.
        Assert.Equal((4, 2), (machine.StepsFor(pair: false), machine.Choose(1, pair: true)));
        Assert.Equal((1, TurnClockState.Paused), (machine.ChosenPawn, machine.Clock));

        machine.Moved(2, 1, 10, 14);
        machine.Captured(capturedSeat: 0, pawn: 3);
        Assert.True(machine.MayRollAgain);
        // A capture grants its extra roll at once, but an arrival at home only reports itself; the
        // grant is announced by the separate GrantHomeRoll call.
        machine.ReachedHome(2, 1);
        machine.GrantHomeRoll();

        Assert.Equal(["rolled 2 4", "moved 2 1 10>14", "captured 2 0 3", "again 2 Capture", "home 2 1", "again 2 Home"], events);
    }

    [Fact]
    public void The_turn_passes_to_the_next_seat_still_playing_and_places_follow_the_finishing_order()
    {
        var (machine, events) = Recorded(first: 3);
        var gone = new HashSet<int> { 0 };
        // From seat 3 the search wraps to seat 0, which is gone, and so stops at seat 1.
        Assert.True(machine.PassFrom(3, s => !gone.Contains(s)));
        Assert.Equal(1, machine.CurrentSeat);
        machine.BeginTurn();

        Assert.Equal(1, machine.Finish(1));
        machine.Leave(2);
        // Leaving a second time must raise no second event. A seat that left takes no place
        // either, so seat 3 finishes second.
        machine.Leave(2);
        Assert.Equal(2, machine.Finish(3));
        // With no seat left to play, the current seat stays and no turn is announced.
        Assert.False(machine.PassFrom(1, _ => false));
        Assert.Equal(1, machine.CurrentSeat);

        Assert.Equal([1, 3], machine.FinishingOrder);
        Assert.True(machine.HasLeft(2));
        Assert.True(machine.HasFinished(3));
        Assert.Equal(["turn 1", "finished 1 1", "left 2", "finished 3 2"], events);
    }

    [Fact]
    public void Offered_pawns_are_announced_and_withdrawn_once_and_the_clock_state_follows_its_commands()
    {
        var (machine, events) = Recorded();
        var clock = new List<TurnClockState>();
        machine.ClockChanged += clock.Add;
        // Nothing was on offer yet, so offering an empty list stays silent, as does the second
        // withdrawal below.
        machine.OfferPawns([]);
        machine.OfferPawns([0, 2]);
        machine.OfferPawns([]);
        machine.OfferPawns([]);
        machine.RestartClock();
        machine.PauseClock();
        machine.RestartClock();
        machine.TimedOut();

        Assert.Equal(["movable 0 [0,2]", "movable 0 []", "timeout 0"], events);
        // The timeout leaves the clock stopped but is announced by its own event, so Stopped is
        // missing from the clock changes.
        Assert.Equal([TurnClockState.Running, TurnClockState.Paused, TurnClockState.Running], clock);
        Assert.Equal(TurnClockState.Stopped, machine.Clock);
        Assert.Empty(machine.MovablePawns);
    }
}
