using Dicewyn.Game.Account;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Events;
using Dicewyn.Game.Online;
using Dicewyn.Game.Platform;
using Dicewyn.Game.Tests.Fakes;
using Xunit;

namespace Dicewyn.Game.Tests.Match;

/// <summary>A two-seat match against another client ("zed"); "eve" is in the room without a seat.</summary>
public class LockStepTests
{
    internal static (MatchHost Match, FakeRoomService Room) Start()
    {
        var room = new FakeRoomService("LocalPlayer", "zed", "eve");
        var match = MatchHost.Start(MyGameMode.Classic, 2, prepare: manager =>
        {
            manager.offlineMode = false;
            // As the program wires it: what others send passes the checks first.
            manager.roomService = new GuardedRoomService(room, new PeerEventGuard(new LiveMatchSeats(room), _ => { }));
            manager.opponentsIDs[0] = "zed";
            manager.readyPlayersCount = 2;
        });
        return (match, room);
    }

    private static void HandTurnToZed(MatchHost match, FakeRoomService room)
    {
        match.Do(() => match.Gui.SendFinishTurn());
        Assert.Equal(((byte)EnumPhoton.NextPlayerTurn, 0), (room.Raised[^1].Code, room.Raised[^1].Content.Integer));
        Assert.Equal(1, match.Get(() => match.Gui.currentPlayerIndex));
    }

    [Fact]
    public void Moves_of_another_client_are_replayed_only_from_the_player_of_that_seat()
    {
        var (match, room) = Start();
        using var _ = match;
        HandTurnToZed(match, room);
        match.Place(1, 0, 5);

        match.Do(() => room.Deliver("eve", (byte)EnumGame.PawnMove, EventContent.Of("0;1;3")));
        match.Settle(2);
        Assert.Equal(5, match.Get(() => match.Pawn(1, 0).currentPosition));

        match.Do(() => room.Deliver("zed", (byte)EnumGame.DiceRoll, EventContent.Of("3;1")));
        match.Settle(1);
        Assert.Equal("dice:3", match.Get(() => match.Seat(1).dice!.diceValueObject!.sprite));
        Assert.False(match.Get(() => match.Pawn(1, 0).button!.interactable));
        match.Do(() => room.Deliver("zed", (byte)EnumGame.PawnMove, EventContent.Of("0;1;3")));
        match.Settle(2);
        Assert.Equal(8, match.Get(() => match.Pawn(1, 0).currentPosition));

        // A move off the pawn's path is dropped rather than played.
        match.Do(() => room.Deliver("zed", (byte)EnumGame.PawnMove, EventContent.Of("1;1;3")));
        match.Place(1, 2, 54);
        match.Do(() => room.Deliver("zed", (byte)EnumGame.PawnMove, EventContent.Of("2;1;5")));
        match.Settle(2);
        Assert.Equal(-1, match.Get(() => match.Pawn(1, 1).currentPosition));
        Assert.Equal(54, match.Get(() => match.Pawn(1, 2).currentPosition));
    }

    [Theory]
    [InlineData("eve", 1, 1)]  // not a seat of the match
    [InlineData("zed", 0, 1)]  // not the seat whose turn it is
    [InlineData("zed", 1, 0)]  // the current seat ends its turn
    public void A_turn_change_counts_only_from_the_current_seat(string sender, int seat, int expected)
    {
        var (match, room) = Start();
        using var _ = match;
        HandTurnToZed(match, room);
        match.Do(() => room.Deliver(sender, (byte)EnumPhoton.NextPlayerTurn, EventContent.Of(seat)));
        Assert.Equal(expected, match.Get(() => match.Gui.currentPlayerIndex));
        Assert.Equal(expected == 0, match.Get(() => match.Seat(0).dice!.button!.interactable));
    }

    [Theory]
    [InlineData(true)]   // the room says the seat is kept, then its clock runs out
    [InlineData(false)]  // its clock ran out just before the room's word came
    public void A_kept_seats_turn_that_times_out_is_ended_here_whichever_comes_first(bool heldFirst)
    {
        var (match, room) = Start();
        using var _ = match;
        HandTurnToZed(match, room);
        if (heldFirst)
        {
            match.Do(() => room.Hold("zed", 60));
        }
        match.Settle(25);
        if (!heldFirst)
        {
            Assert.Equal(1, match.Get(() => match.Gui.currentPlayerIndex));
            match.Do(() => room.Hold("zed", 60));
        }
        Assert.Equal(((byte)EnumPhoton.NextPlayerTurn, 1), (room.Raised[^1].Code, room.Raised[^1].Content.Integer));
        Assert.Equal(0, match.Get(() => match.Gui.currentPlayerIndex));
    }

    // Only the own client ends its seat's turn on time. Where the room draws the dice, the roll it drew for
    // an ask reaches every board; an own clock that ran out while the roll was on its way passed the turn
    // here while the other boards, which got the roll first, played it.
    [Fact]
    public void An_own_drawn_roll_slower_than_the_turn_clock_is_still_played_on_that_turn()
    {
        var (match, room) = Start();
        using var _ = match;
        match.Do(() => room.CurrentRoom = room.CurrentRoom! with
        {
            Properties = new Dictionary<string, RoomValue> { [DrawnDiceKeys.Mode] = RoomValue.Of(1) },
        });
        var raised = room.Raised.Count;
        match.Do(() => match.Seat(0).dice!.RollDice());
        Assert.Contains("roll 0", room.Calls);

        match.Settle(25);
        Assert.DoesNotContain(room.Raised.Skip(raised), e => e.Code == (byte)EnumPhoton.NextPlayerTurn);
        Assert.Equal(0, match.Get(() => match.Gui.currentPlayerIndex));

        match.Place(0, 0, 5);
        match.Do(() => room.Deliver("LocalPlayer", (byte)EnumGame.DiceRoll, EventContent.Of("3;0")));
        match.Settle(2);
        // Played as on every other board: the one movable pawn walks, then the turn passes.
        Assert.Equal("dice:3", match.Get(() => match.Seat(0).dice!.diceValueObject!.sprite));
        Assert.Equal(8, match.Get(() => match.Pawn(0, 0).currentPosition));
        Assert.Equal([(byte)EnumGame.PawnMove, (byte)EnumPhoton.NextPlayerTurn], room.Raised.Skip(raised).Select(e => e.Code));
        Assert.Equal(1, match.Get(() => match.Gui.currentPlayerIndex));
    }

    [Fact]
    public void When_the_opponent_leaves_the_local_player_is_first_at_once()
    {
        var (match, room) = Start();
        using var _ = match;
        HandTurnToZed(match, room);
        match.Place(1, 2, 30);
        match.Do(() => room.Leave("zed"));

        Assert.Equal(-1, match.Get(() => match.Pawn(1, 2).currentPosition));
        var layout = match.FinishWindow.Shown;
        Assert.NotNull(layout);
        Assert.Equal("LocalPlayer", match.Get(() => match.Gui.playersFinished[0].id));
        Assert.True(layout.Rows[0].Highlighted);
        Assert.Equal(MatchHost.StartCoins - MatchHost.Stake + (2 * MatchHost.Stake), match.Get(MyPlayerData.GetCoins));
    }

    [Theory]
    [InlineData(175, ";D;zed", "zed", ";D")]      // the phrase is all before the last separator
    [InlineData(175, "Hi;eve", "eve", null)]      // a sender without a seat shows nothing
    [InlineData(176, "500;zed", "zed", null)]     // past the last emoji is refused
    public void Chat_bubbles_show_on_the_senders_seat(byte code, string content, string sender, string? shown)
    {
        var (match, room) = Start();
        using var _ = match;
        // Zed owns the pack of ";D".
        match.Do(() => match.Seat(1).data = MyPlayerData.Unstored(new Dictionary<string, string>(StringComparer.Ordinal) { [MyPlayerData.ChatsKey] = ";'1'" }));
        match.Do(() => room.Deliver(sender, code, EventContent.Of(content)));
        var bubble = match.Get(() => match.Seat(1).ChatBubble!);
        Assert.Equal(shown is not null, match.Get(() => bubble.activeSelf));
        if (shown is not null)
        {
            Assert.Equal(shown, code == 175 ? match.Get(() => match.Seat(1).ChatBubbleText!.text) : match.Get(() => match.Seat(1).ChatbubbleImage!.sprite));
            match.Host.RunFor(3.5);
            Assert.False(match.Get(() => bubble.activeSelf));
        }
    }
}
