/*
 * Plays single turns by placing pawns on chosen path indexes and handing a dice value straight to
 * HighlightPawnsToMove, so no roll is needed and the outcome is known beforehand. Simulated time
 * then runs until the move or the change of turn is done, and positions, the current seat and the
 * home lock are compared. The last test leaves the dice alone and checks the window behind an
 * opponent's avatar.
 */
using Dicewyn.Game.Core;
using Xunit;

namespace Dicewyn.Game.Tests.Match;

public class TurnFlowTests
{
    [Fact]
    public void Third_six_in_a_row_moves_nothing_and_ends_the_turn_a_second_later()
    {
        using var match = MatchHost.Start(MyGameMode.Classic, 2);
        // Two pawns on the track give each six a real choice, so the test must call MakeMove
        // itself. The moves take them from 10 to 16 and from 20 to 26, and the third six must
        // leave both there.
        match.Place(0, 0, 10);
        match.Place(0, 1, 20);
        match.Do(() => match.Controller.HighlightPawnsToMove(1, 6));
        match.Do(() => match.Pawn(0, 0).MakeMove());
        match.Settle(2);
        match.Do(() => match.Controller.HighlightPawnsToMove(1, 6));
        match.Do(() => match.Pawn(0, 1).MakeMove());
        match.Settle(2);
        Assert.Equal(2, match.Get(() => match.Controller.SixStepsCount));

        match.Do(() => match.Controller.HighlightPawnsToMove(1, 6));
        Assert.Equal((16, 26), match.Get(() => (match.Pawn(0, 0).currentPosition, match.Pawn(0, 1).currentPosition)));
        Assert.False(match.Get(() => match.Controller.nextShotPossible));
        // 0.9 s and then 0.2 s more bracket the one-second delay: the turn is still seat 0's at
        // 0.9 s and has passed at 1.1 s.
        match.Host.RunFor(0.9);
        Assert.Equal(0, match.Get(() => match.Gui.currentPlayerIndex));
        match.Host.RunFor(0.2);
        Assert.Equal(1, match.Get(() => match.Gui.currentPlayerIndex));
    }

    // Mode, where the pawn stands (the others in the yard), dice, expected positions after the move
    [Theory]
    [InlineData(MyGameMode.Classic, 53, 3, 56)]    // the only movable pawn goes home by itself
    [InlineData(MyGameMode.Classic, 30, 2, 32)]    // one pawn on the board, the rest in the yard
    [InlineData(MyGameMode.Master, 30, 4, 32)]     // a joint is one choice: it moves, half the value
    public void Only_choice_moves_without_a_click(MyGameMode mode, int at, int dice, int expected)
    {
        using var match = MatchHost.Start(mode, 2);
        match.Place(0, 0, at);
        if (mode == MyGameMode.Master)
        {
            // The second pawn walks onto the first and they form a joint.
            match.Place(0, 1, at - 1);
            // Walks from 29 to 30, where the first pawn stands. The joint has to come from a real
            // move and not from Place, and it must exist before the dice value is given. A four
            // then moves both by 4 / 2 = 2, to 32.
            match.Do(() => match.Pawn(0, 1).MoveBySteps(1));
            match.Settle(1);
            Assert.True(match.Get(() => match.Pawn(0, 1).InJoint));
        }
        match.Do(() => match.Controller.HighlightPawnsToMove(1, dice));
        match.Settle(2);
        Assert.Equal(expected, match.Get(() => match.Pawn(0, 0).currentPosition));
        if (mode == MyGameMode.Master)
        {
            Assert.Equal(expected, match.Get(() => match.Pawn(0, 1).currentPosition));
        }
    }

    [Fact]
    public void With_no_movable_pawn_the_turn_passes_a_second_after_the_value()
    {
        using var match = MatchHost.Start(MyGameMode.Classic, 4);
        // All the pawns are still in the yard, and a three brings none of them out.
        match.Do(() => match.Controller.HighlightPawnsToMove(1, 3));
        match.Host.RunFor(0.9);
        Assert.Equal(0, match.Get(() => match.Gui.currentPlayerIndex));
        match.Host.RunFor(0.2);
        Assert.Equal(1, match.Get(() => match.Gui.currentPlayerIndex));
        Assert.True(match.Get(() => match.Seat(1).isBot));
    }

    [Fact]
    public void Capture_sends_the_pawn_home_opens_the_home_stretch_and_gives_another_roll()
    {
        using var match = MatchHost.Start(MyGameMode.Master, 2);
        // Seat 1 sits diagonally opposite: its path index 1 is seat 0's path index 27.
        match.Place(1, 0, 1);
        match.Place(0, 0, 24);
        Assert.True(match.Get(() => match.Seat(0).homeLockObjects!.activeSelf));
        // The other pawns are in the yard, so this one moves without a click: 24 + 3 = 27, the
        // cell where seat 1's pawn stands.
        match.Do(() => match.Controller.HighlightPawnsToMove(1, 3));
        match.Settle(2);
        Assert.Equal(27, match.Get(() => match.Pawn(0, 0).currentPosition));
        Assert.Equal(-1, match.Get(() => match.Pawn(1, 0).currentPosition));
        Assert.True(match.Get(() => match.Seat(0).canEnterHome));
        Assert.False(match.Get(() => match.Seat(0).homeLockObjects!.activeSelf));
        // The captured pawn must also leave the cell's own list, not just change its position, or
        // the cell would still count it as standing there.
        Assert.Equal(new[] { match.Pawn(0, 0) }, match.Get(() => match.Pawn(0, 0).path[27].pawns.ToArray()));
        // An active dice button shows that the capture kept the turn with seat 0, although a three
        // was played.
        Assert.True(match.Get(() => match.Seat(0).dice!.button!.interactable));
    }

    [Fact]
    public void An_opponents_avatar_shows_its_record_and_a_bot_takes_no_friend_request()
    {
        var backend = new Fakes.FakeBackend();
        using var match = MatchHost.Start(MyGameMode.Classic, 2, prepare: manager => manager.backendService = backend);
        match.Host.Click("Canvas/Seat2/Avatar/Main/Picture");
        Assert.True(match.Get(() => match.Gui.PlayerInfoWindow!.activeSelf));
        // A bot's record is made up with 500 to 999 games played.
        var played = int.Parse(match.Get(() => match.Gui.playerInfo!.GamesPlayedValue!.text), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(played, 500, 999);
        match.Host.Click("PlayerInfoWindow/Panel/AddFriendButton");
        match.Settle(0.5);
        Assert.False(match.Get(() => match.Gui.PlayerInfoWindow!.activeSelf));
        Assert.True(match.Get(() => match.Gui.addedFriendWindow!.activeSelf));
        // The window for an added friend opens as usual, but the fake backend must have received
        // no write for a bot.
        Assert.Empty(backend.Writes);
    }
}
