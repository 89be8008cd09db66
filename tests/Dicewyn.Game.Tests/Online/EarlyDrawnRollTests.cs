using Dicewyn.Game.Online;
using Dicewyn.Game.Platform;
using Dicewyn.Game.Tests.Fakes;
using Xunit;

namespace Dicewyn.Game.Tests.Online;

public sealed class EarlyDrawnRollTests
{
    // Seats: me (actor 1), bob (actor 2). The board shows a move of mine until Moving is cleared.
    private sealed class TwoSeats : IMatchSeats
    {
        public bool Moving { get; set; } = true;
        public int CurrentSeat { get; set; }
        public bool HasSeats => true;
        public int SeatCount => 2;
        public string SeatId(int seat) => seat == 0 ? "me" : "bob";
        public bool IsBot(int seat) => false;
        public string? PlayerName(int actorNumber) => actorNumber switch { 1 => "me", 2 => "bob", _ => null };
        public bool AwaitsActionOf(int seat) => seat == CurrentSeat && !Moving;
        public bool IsLocal(int seat) => seat == 0;
        public bool IsHeld(string playerName) => false;
        public int MasterActorNumber => 1;
        public bool DrawsDice => true;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_drawn_roll_that_comes_before_this_board_reaches_its_turn_waits_for_it_with_what_follows(bool drawn)
    {
        var room = new FakeRoomService();
        room.EnterRoom(2, "bob");
        if (drawn)
        {
            room.CurrentRoom = room.CurrentRoom! with { Properties = new Dictionary<string, RoomValue> { [DrawnDiceKeys.Mode] = RoomValue.Of(1) } };
        }
        var seats = new TwoSeats();
        var guarded = new GuardedRoomService(room, new PeerEventGuard(seats, _ => { }));
        var applied = new List<byte>();
        guarded.EventReceived += e => applied.Add(e.Code);

        // Bob's board finished my move first and he rolled; here my move still shows and the turn is mine.
        room.Deliver("bob", 50, EventContent.Of("4;1"));
        room.Deliver("bob", 51, EventContent.Of("0;1;4"));
        guarded.Pump(0);
        if (!drawn)
        {
            // Where players roll their own dice, an out-of-turn roll and move are refused, as ever.
            Assert.Empty(applied);
            Assert.Equal(2, guarded.Guard.Dropped);
            return;
        }
        Assert.Empty(applied);

        seats.Moving = false;
        seats.CurrentSeat = 1;
        guarded.Pump(0.5);
        Assert.Equal([50, 51], applied);
        Assert.Equal(0, guarded.Guard.Dropped);
        Assert.Equal(1, guarded.DrawnRollsDelivered);
    }
}
