/*
 * Checks the turn clock by stepping simulated time to just before and just after its 20 seconds.
 * The turn events are collected in one list, so their order is tested as well as their occurrence,
 * and the clock is restarted after subscribing so that both begin together.
 */
using Dicewyn.Game.Core;
using Xunit;

namespace Dicewyn.Game.Tests.Match;

public class TurnClockTests
{
    [Fact]
    public void The_local_seat_that_does_not_roll_loses_its_turn_when_the_twenty_second_clock_runs_out()
    {
        using var match = MatchHost.Start(MyGameMode.Classic, 2, botDice: [2]);
        var events = new List<string>();
        match.Do(() =>
        {
            var turns = match.Gui.Turns;
            turns.TurnTimedOut += s => events.Add("timeout " + s);
            turns.TurnChanged += s => events.Add("turn " + s);
            turns.DiceRolled += (s, v) => events.Add("rolled " + s + " " + v);
            match.Gui.restartTimer();
        });
        var clock = match.Get(() => match.Seat(0).timer!);

        match.Host.RunFor(15.1);
        Assert.True(match.Get(() => clock.timeSoundsStarted));
        // Brings the total to 19.9 s; the 0.1 s left of 20 gives a fill of about 0.005, inside the
        // range below.
        match.Host.RunFor(19.9 - 15.1);
        Assert.Empty(events);
        Assert.Equal(0, match.Get(() => match.Gui.currentPlayerIndex));
        Assert.InRange(match.Get(() => clock.Fill), 0.001f, 0.01f);

        match.Host.RunFor(0.2);
        Assert.Equal(["timeout 0", "turn 1"], events);
        Assert.Equal(1, match.Get(() => match.Gui.currentPlayerIndex));
        Assert.False(match.Get(() => match.Manager.isMyTurn));

        // The bot's turn goes on as usual: its roll comes after its scripted pause.
        match.Settle(3);
        Assert.Equal("rolled 1 2", events[2]);
    }
}
